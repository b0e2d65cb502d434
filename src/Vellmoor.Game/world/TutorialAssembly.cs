/*
 * Turns tutorial content into live objects under one root: introduction steps with their camera
 * points, a glide component on the given camera, and the list of hints. ShotPoint resolves
 * landmarks by name while Build runs, so the city has to be in the scene first. The two presenters
 * are created last, wired to the finished step lists, and handed to the states controller. A
 * missing landmark or touch control costs only that step's camera move or finger, with a warning
 * in the log.
 */
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Rendering;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Core.States;
using Vellmoor.Game.Missions;
using Vellmoor.Game.Player;

namespace Vellmoor.Game.World;

/// <summary>
/// The tutorials' part of the game scene: the introduction's steps with a camera point of its own for every shot
/// (taken when the scene is built, so a camera that stands on a landmark cannot drag its own target along), the
/// camera's glide, the row of hints with the touch controls they point at, and both screens handed to the states.
/// </summary>
internal static class TutorialAssembly
{
    public const string RootName = "Tutorial";

    public static void Build(Scene scene, TutorialContent content, StatesController states, Camera? ftueCamera,
        PlayerController? player, IMobileControls? mobileControls)
    {
        var root = new SceneObject(RootName);
        var introduction = root.AddComponent<FtueSetup>();
        for (var i = 0; i < content.Introduction.Count; i++)
        {
            var step = content.Introduction[i];
            introduction.Steps.Add(new FtueSetup.Step
            {
                dialogue = step.Dialogue,
                cameraTarget = step.Camera is { } shot ? ShotPoint(scene, root.Transform, shot, i) : null,
                enterMessage = step.EnterMessage,
                exitMessage = step.ExitMessage,
            });
        }
        FtueCamera? camera = null;
        if (ftueCamera is not null)
        {
            // The glide sits on the same object as the camera it moves; with no camera given, the
            // presenter receives null.
            camera = ftueCamera.SceneObject.AddComponent<FtueCamera>();
            camera.tweenDuration = content.CameraTweenSeconds;
            camera.ease = content.CameraEase;
        }

        var hints = root.AddComponent<MiniTutorialSetup>();
        // The interface is cast to Component to reach its transform; if there are no controls, or
        // they are not a component, this is null and every hint that names a target gets the
        // warning below.
        var touchControls = (mobileControls as Component)?.Transform;
        foreach (var step in content.MiniTutorials)
        {
            RectTransform? target = null;
            // An empty PointAt means a hint without a finger, so it is left out of the search and
            // logs nothing.
            if (step.PointAt.Length > 0)
            {
                target = touchControls?.FindDeep(step.PointAt)?.SceneObject.GetComponent<RectTransform>();
                if (target is null)
                {
                    Log.Warning($"Tutorial: the hint \"{step.Text}\" points at '{step.PointAt}', which the touch controls do not have; no finger.");
                }
            }
            hints.Steps.Add(new MiniTutorialSetup.Step
            {
                text = step.Text,
                type = step.Type,
                pointAtTarget = target,
                platformFilter = step.Platform,
                uiStateFilter = step.UiState,
            });
        }

        var (ftue, mini) = TutorialUiBuilder.Build();
        ftue.ftueSetup = introduction;
        ftue.ftueCamera = camera;
        ftue.typewriterEffectSpeed = content.IntroductionCharactersPerSecond;
        ftue.skipHoldSeconds = content.SkipHoldSeconds;
        mini.setup = hints;
        mini.typewriterEffectSpeed = content.MiniTutorialCharactersPerSecond;
        mini.playerMovementController = player?.playerMovementController;
        mini.statesController = states;
        states.ftueUiPresenter = ftue;
        states.miniTutorialUiPresenter = mini;
    }

    /// <summary>The pose of <paramref name="shot"/> as a point of its own; none (and a warning) when a landmark is missing.</summary>
    private static Transform? ShotPoint(Scene scene, Transform parent, TutorialShot shot, int index)
    {
        var from = scene.Find(shot.Landmark, includeInactive: true);
        if (from is null)
        {
            Log.Warning($"Tutorial: introduction step {index} looks from '{shot.Landmark}', which the city does not have; the camera stays.");
            return null;
        }
        // A landmark pose needs no second landmark, so lookAt stays null for it. For other shots a
        // null result returns below, which means that a null lookAt further down can only be a
        // landmark pose.
        var lookAt = shot.IsLandmarkPose ? null : scene.Find(shot.LookAt!, includeInactive: true);
        if (!shot.IsLandmarkPose && lookAt is null)
        {
            Log.Warning($"Tutorial: introduction step {index} looks at '{shot.LookAt}', which the city does not have; the camera stays.");
            return null;
        }
        var point = new SceneObject($"Shot {index}", parent);
        if (lookAt is null)
        {
            point.Transform.Position = from.Transform.Position;
            point.Transform.Rotation = from.Transform.Rotation;
            return point.Transform;
        }
        // Offset must be set on a shot with a look-at target, since Value throws on null. The
        // offset is added in world axes, not turned with the landmark: a landmark at (10, 0, 0)
        // with offset (0, 2, -5) puts the eye at (10, 2, -5).
        var eye = from.Transform.Position + shot.Offset!.Value;
        var forward = lookAt.Transform.Position + shot.LookOffset - eye;
        point.Transform.Position = eye;
        // A direction shorter than about a thousandth of a unit (its square is compared with 1e-6)
        // gives no usable heading, so the landmark's own rotation is taken instead.
        point.Transform.Rotation = forward.LengthSquared() > 1e-6f ? Mathx.LookRotation(forward) : from.Transform.Rotation;
        return point.Transform;
    }
}
