/*
 * Builds a grid with one row per clip name and one column per body, then gives the rows to a
 * circling camera. For each cell, Build makes a character, swaps in a controller from
 * SingleClipController and adds a ShowcaseClipPlayer set up from the clip. The clip name ties a
 * cell together: it finds the clip in the body, names the controller's state and is what the
 * animator plays. Row order also links the camera's stops to the row objects.
 */
using System.Numerics;
using Vellmoor.Engine.Animation;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Rendering;
using Vellmoor.Game.Characters;

namespace Vellmoor.Game.Dev;

/// <summary>
/// A development scene that lines up every body (pedestrians, zombies, the player's skins) in rows, one row per
/// clip, under a slowly circling camera. Walkers move by their own root motion along their row, so planted feet
/// can be judged against the ground's checker.
/// </summary>
public sealed class CharactersShowcaseScene : ISceneBuilder
{
    public const string SceneName = "Characters";
    public const float RowSpacing = 3f;
    public const float ColumnSpacing = 1.5f;

    /// <summary>Rows in showing order; the camera starts on the walkers.</summary>
    public static readonly string[] RowClips =
    [
        HumanoidClips.Idle, HumanoidClips.Walk, HumanoidClips.Run, HumanoidClips.Sprint, HumanoidClips.ZombieWalk,
        HumanoidClips.ZombieRun, HumanoidClips.WalkBackward, HumanoidClips.StrafeLeft, HumanoidClips.StrafeRight,
        HumanoidClips.TurnLeft, HumanoidClips.TurnRight, HumanoidClips.ZombieIdle, HumanoidClips.ZombieAttack,
        HumanoidClips.Punch, HumanoidClips.Punch2, HumanoidClips.Kick, HumanoidClips.BatSwing, HumanoidClips.GunAim,
        HumanoidClips.GunFire, HumanoidClips.GrenadeThrow, HumanoidClips.JumpUp, HumanoidClips.Fall, HumanoidClips.Land,
        HumanoidClips.WaitTaxi, HumanoidClips.SitIdle, HumanoidClips.SitIdle2, HumanoidClips.StandUp,
        HumanoidClips.HitFront, HumanoidClips.HitBack, HumanoidClips.GetUpFront, HumanoidClips.GetUpBack,
    ];

    private readonly CharacterCatalogue? catalogue;

    public CharactersShowcaseScene(CharacterCatalogue? catalogue = null, IReadOnlyList<string>? rows = null)
    {
        this.catalogue = catalogue;
        // Keeps the caller's list itself, not a copy, so a change made to it before Build shows in
        // the scene.
        Rows = rows ?? RowClips;
    }

    public string Name => SceneName;

    public IReadOnlyList<string> Rows { get; }

    /// <summary>Every (kind, body index) shown in each row, in column order.</summary>
    public static List<(CharacterKind Kind, int Body)> Columns(CharacterFactory factory)
    {
        // A position in this list is a column here, and CharacterTumbleScene draws its crowd from
        // the same list, so reordering the kinds changes both scenes.
        var columns = new List<(CharacterKind, int)>();
        foreach (var kind in new[] { CharacterKind.Pedestrian, CharacterKind.Zombie, CharacterKind.Player })
        {
            for (var i = 0; i < factory.BodyCount(kind); i++)
            {
                columns.Add((kind, i));
            }
        }
        return columns;
    }

    public void Build(Scene scene)
    {
        var app = scene.Application;
        var factory = new CharacterFactory(catalogue ?? CharacterCatalogue.Load(CharacterCatalogue.DefaultPath));
        var columns = Columns(factory);
        var width = columns.Count * ColumnSpacing;
        var depth = Rows.Count * RowSpacing;
        // The rows stand at z = 0 to (count − 1) × 3, so their middle lies half a spacing short of
        // depth / 2: 31 rows give a depth of 93, a last row at 90 and a centre at 45.
        ShowcaseStage.Build(app, new Vector3(0f, 0f, depth * 0.5f - RowSpacing * 0.5f), width + 20f, depth + 20f);

        var stops = new List<Vector3>();
        var rowObjects = new List<SceneObject>();
        for (var row = 0; row < Rows.Count; row++)
        {
            var clipName = Rows[row];
            var z = row * RowSpacing;
            stops.Add(new Vector3(0f, 0f, z));
            var rowObject = app.CreateObject($"Row {clipName}");
            rowObjects.Add(rowObject);
            if (clipName is HumanoidClips.SitIdle or HumanoidClips.SitIdle2 or HumanoidClips.StandUp)
            {
                ShowcaseStage.Bench(app, new Vector3(0f, 0f, z), width);
            }
            for (var column = 0; column < columns.Count; column++)
            {
                var (kind, bodyIndex) = columns[column];
                var colourSets = factory.ColourSetCount(kind, bodyIndex);
                // The row number picks the colour set, so a body with three sets wears 0, 1, 2, 0
                // and so on down the rows. A body needs at least one set, or the remainder throws.
                var template = factory.CreateTemplate(kind, bodyIndex, row % colourSets);
                var clip = factory.Body(kind, bodyIndex, row % colourSets).Clips[clipName];
                // The limit is a squared speed, so a looping clip counts as a walker above 0.01
                // units a second. A one-shot clip that travels fails the Loop test and gets no
                // lane.
                var walks = clip.Loop && clip.AverageVelocity.LengthSquared() > 1e-4f;
                var x = (column - (columns.Count - 1) * 0.5f) * ColumnSpacing;
                // Walkers turn so that their travel runs along the row (+X); the rest face the camera's start.
                var velocity = clip.AverageVelocity;
                // Atan2 gives the heading of the clip's travel from +Z, and the turn makes up the
                // difference to +X. A forward clip (heading 0) turns by 90°; a backward one (180°)
                // turns by −90° and so faces −X while moving along +X.
                var facing = walks
                    ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.5f - MathF.Atan2(velocity.X, velocity.Z))
                    : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
                var character = app.Instantiate(template, new Vector3(x, 0f, z), facing, rowObject.Transform);
                var animator = character.GetComponentInChildren<Animator>()!;
                animator.Controller = SingleClipController(clipName, clip);
                animator.Rebind();
                animator.ApplyRootMotion = true;
                // Start the copies of a row out of step, as a crowd would be.
                animator.Play(clipName, 0, clip.Loop ? (column * 0.37f) % 1f : 0f);
                var player = animator.SceneObject.AddComponent<ShowcaseClipPlayer>();
                player.StateName = clipName;
                player.ClipSeconds = clip.Length;
                player.Loop = clip.Loop;
                if (walks)
                {
                    // The lane reaches half a column spacing past the end figures: five columns
                    // stand from −3 to 3 and walk from −3.75 to 3.75.
                    player.LaneStartX = -width * 0.5f;
                    player.LaneLength = width;
                }
            }
        }

        var cameraObject = app.CreateObject("Main Camera");
        cameraObject.Tag = RenderWorld.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.FarClipPlane = 300f;
        var orbit = cameraObject.AddComponent<ShowcaseOrbitCamera>();
        // Start on the walkers, then visit every row.
        for (var i = 1; i <= stops.Count; i++)
        {
            // The remainder moves row 0 to the end, so 31 rows are visited as 1, 2 … 30, 0. Both
            // lists grow together and must stay in step; with no rows the loop, and its division,
            // is skipped.
            orbit.Stops.Add(stops[i % stops.Count]);
            orbit.StopRows.Add(i % stops.Count);
        }
        orbit.Rows.AddRange(rowObjects);

        var label = app.CreateObject("Showcase Label").AddComponent<ScreenLabel>();
        label.Text = $"Characters: {columns.Count} bodies x {Rows.Count} clips";
        label.FontSize = 26f;
        label.Anchor = new Vector2(0f, 1f);
        label.Pivot = new Vector2(0f, 1f);
        label.Offset = new Vector2(16f, -12f);
    }

    /// <summary>An animator controller with one state that plays <paramref name="clip"/>.</summary>
    public static AnimatorController SingleClipController(string stateName, AnimationClip clip)
    {
        var controller = new AnimatorController();
        // Build calls Play with this state name and layer 0, the first layer added, so the
        // controller has to be in place before that call.
        controller.AddLayer("Base").Add(new AnimatorState(stateName, clip));
        return controller;
    }
}
