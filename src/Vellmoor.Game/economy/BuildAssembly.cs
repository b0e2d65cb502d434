/*
 * Assembles build mode from code: template objects under an inactive parent, a canvas whose
 * widgets are handed to the presenter, and a camera for thumbnails. Build drives it all, passing
 * catalogue entries through Template, which pairs a look-alike with a placeable object, and then
 * calling BuildScreen. The presenter later copies the templates and fills in the empty texts.
 * Materials and prop meshes live in one lazily made static holder, so repeated calls to Build
 * share them. Presenter and screen both start switched off and are turned on together by the
 * presenter's SetEnabled.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Rendering;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Core.States;
using Vellmoor.Game.Core.Utilities;
using Vellmoor.Game.Player;
using static Vellmoor.Game.UI.UiStyle;
using Color = Vellmoor.Engine.Rendering.Color;

namespace Vellmoor.Game.Economy;

/// <summary>
/// Puts build mode into a scene: the library's props (models built here, with their colliders and, for the light ones,
/// a rigid body) and characters, their look-alikes, the see-through stand-in for the props' material, the thumbnail
/// camera well away from the city, and the build screen (the strip along the bottom, the chosen object's panel, exit).
/// </summary>
public static class BuildAssembly
{
    public const string CanvasName = "BuildCanvas";
    public const string ScreenName = "Screen";
    public const string BuildLabel = "建造";
    public const string ExitLabel = "退出建造";
    public const string HintLabel = "E 建造 · T 旋转 · Esc 退出";
    public const int SortOrder = 8;

    /// <summary>Where thumbnail subjects stand, far below the city where no other camera looks.</summary>
    public static readonly Vector3 ThumbnailStage = new(0f, -500f, 0f);

    /// <summary>The prop models the library may name.</summary>
    public static readonly IReadOnlyList<string> Models =
        ["Ramp", "Barrier", "Cone", "Crate", "Barrel", "TyreStack", "Bench", "Lamp", "Bollard", "Bin", "Container"];

    /// <summary>
    /// PropMaterial is the shared static material itself, not a copy, so changing it changes the
    /// placeable objects of other Build calls too.
    /// </summary>
    public sealed record Built(BuildUiPresenter Presenter, BuildObjectsLibrary Library, Material PropMaterial);

    /// <summary>
    /// The nullable arguments are optional: without states the exit button has nothing to toggle,
    /// and without spawnCharacter the presenter places a copy of the mannequin template instead of
    /// a character from the population.
    /// </summary>
    public static Built Build(BuildCatalogue catalogue, StatesController? states, SceneObject? settingsButton, EventSystem? events,
        Func<CharacterTypes, Vector3, SceneObject?>? spawnCharacter)
    {
        // Comes first because the prop templates and the camera's culling mask below read layer
        // values.
        Layers.Init();
        var templates = new SceneObject("BuildTemplates");
        // The inactive parent keeps the templates themselves out of the running scene; the
        // presenter activates the copies it makes.
        templates.SetActive(false);
        var library = new BuildObjectsLibrary();
        var material = Shared.Value.Props;
        var look = Shared.Value.Look;
        // Cloned because the alpha change must not reach the shared look material, which the
        // thumbnails need opaque. The presenter clones this one again for each preview renderer,
        // so its red tint stays off the mapping's material.
        var seeThrough = look.Clone("BuildPreview");
        seeThrough.Color = look.Color with { A = catalogue.PreviewOpacity };
        seeThrough.ReceiveShadows = false;
        foreach (var entry in catalogue.Entries)
        {
            // A rejected entry leaves no gap: the presenter's indices count positions in the
            // library, not in the catalogue. If the third of thirteen entries is dropped, the
            // fourth becomes index 2.
            if (Template(templates.Transform, entry, material, look) is { } pair)
            {
                library.PrefabPairs.Add(pair);
            }
        }

        var canvas = UiFactory.CreateCanvas(CanvasName, SortOrder, Reference);
        var presenter = canvas.SceneObject.AddComponent<BuildUiPresenter>();
        presenter.buildObjectsLibrary = library;
        // The preview swaps materials by finding the renderer's current one among the variants.
        // Look-alikes must therefore wear exactly this look instance; with another material the
        // lookup fails, a warning is logged and the preview stays opaque.
        presenter.materialMapping.Add(new MaterialWithVariants { material = seeThrough, variants = [look] });
        presenter.statesController = states;
        presenter.settingsButton = settingsButton;
        presenter.spawnCharacter = spawnCharacter;
        BuildScreen(canvas, presenter, events);

        var stage = new SceneObject("BuildModeUIObjects");
        stage.Transform.Position = ThumbnailStage;
        presenter.BuildModeUIObjectsParent = stage.Transform;
        var cameraObject = new SceneObject("BuildObjectPreviewCamera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.Projection = Projection.Orthographic;
        camera.ClearFlags = CameraClear.SolidColor;
        camera.BackgroundColor = Color.FromBytes(42, 50, 68);
        camera.NearClipPlane = 0.05f;
        camera.FarClipPlane = 60f;
        camera.RenderOnDemand = true;
        // Sees just the build-object layer, which the presenter sets on a thumbnail subject and
        // its children before rendering.
        camera.CullingMask = LayerMask.Of(Layers.BuildObject);
        // This smallest-size texture is only a starting target; the presenter assigns a new
        // texture of the measured size for each entry before it renders.
        camera.TargetTexture = new RenderTexture("BuildThumbnail", BuildUiPresenter.MinThumbnailSize, BuildUiPresenter.MinThumbnailSize);
        camera.Enabled = false;
        presenter.buildObjectPreviewCamera = camera;

        // Disabled, so its frame step neither renders thumbnails nor reads keys until build mode
        // is entered.
        presenter.Enabled = false;
        return new Built(presenter, library, material);
    }

    /// <summary>
    /// Creates the widgets and stores in the presenter those it must change or listen to later.
    /// Widgets under the screen object appear and vanish with it; the entry template hangs from the
    /// canvas instead.
    /// </summary>
    private static void BuildScreen(Canvas canvas, BuildUiPresenter presenter, EventSystem? events)
    {
        var screen = UiFactory.CreateStretched(ScreenName, canvas.Transform);
        var root = screen.Transform;
        presenter.screen = screen.SceneObject;

        var strip = Anchored("Strip", root, new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(1500f, 176f));
        strip.Pivot = new Vector2(0.5f, 0f);
        PanelImage(strip, 18f);
        // The margins leave 176 - 12 - 12 = 152 units of height, exactly one entry, and 1500 - 14
        // - 14 = 1472 units of visible width.
        var viewport = UiFactory.CreateStretched("Viewport", strip.Transform, 14f, 12f, 14f, 12f);
        viewport.SceneObject.AddComponent<RectMask>();
        // Invisible but still a raycast target, unlike the pictures inside an entry, so the gaps
        // between entries can take the pointer for scrolling.
        viewport.SceneObject.AddComponent<Image>().Color = Color.Clear;
        // With 132-wide entries 10 apart, the thirteen default ones need 13 × 132 + 12 × 10 = 1836
        // units, more than the viewport shows. The 2400 given here holds sixteen (2262). Anchored
        // to the left edge, so the first entry is what shows at the start.
        var content = UiFactory.CreateRect("Content", viewport.Transform, Vector2.Zero, new Vector2(2400f, 152f),
            new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f));
        var layout = content.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 10f;
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        var scroll = viewport.SceneObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Horizontal = true;
        scroll.Vertical = false;
        presenter.spawnableScrollParent = content.Transform;
        presenter.toggleGroup = content.SceneObject.AddComponent<ToggleGroup>();
        // Lets a click on the chosen entry turn it off again; the presenter answers that by
        // clearing the selection and removing the preview.
        presenter.toggleGroup.AllowSwitchOff = true;
        presenter.spawnableScrollViewItemPrefab = EntryTemplate(canvas.Transform);

        // The strip's top edge is at 20 + 176 = 196, so a bottom edge at 214 leaves 18 units
        // between the two. The pivot set below makes the offset count from the panel's bottom
        // right corner.
        var panel = Anchored("BuildItemPanel", root, new Vector2(1f, 0f), new Vector2(-50f, 214f), new Vector2(380f, 190f));
        panel.Pivot = new Vector2(1f, 0f);
        PanelImage(panel, 18f);
        // Left empty here; the presenter writes the name and cost on each selection and turns the
        // cost red when the money falls short.
        presenter.buildItemNameText = Label("Name", Place("NameRect", panel.Transform, 24f, 16f, 332f, 48f).Transform, "", 32f, TextPrimary,
            TextAnchor.MiddleLeft);
        var coin = Place("MoneyIcon", panel.Transform, 24f, 74f, 30f, 30f);
        // A corner radius of 15, half the 30-unit side, rounds the square into a disc.
        var coinImage = coin.SceneObject.AddComponent<Image>();
        coinImage.Color = Accent;
        coinImage.CornerRadius = 15f;
        Label("Sign", coin.Transform, "$", 20f, TextOnAccent);
        presenter.buildItemCostText = Label("Cost", Place("CostRect", panel.Transform, 62f, 66f, 200f, 46f).Transform, "", 30f,
            BuildUiPresenter.Affordable, TextAnchor.MiddleLeft);
        presenter.buildButton = Button(Place("BuildButton", panel.Transform, 24f, 118f, 332f, 56f), BuildLabel, primary: true, fontSize: 26f);
        presenter.buildItemPanelParent = panel.SceneObject;

        // Top middle, clear of the district caption and the money counter.
        var exit = Anchored("ExitButton", root, new Vector2(0.5f, 1f), new Vector2(-110f, -30f), new Vector2(200f, 58f));
        // Pivoting on the right edge puts the button at -310 to -110 from the middle. The hint
        // pivots on its left edge and covers -90 to 310, so the pair is centred with a gap of 20.
        exit.Pivot = new Vector2(1f, 1f);
        presenter.exitBuildModeButton = Button(exit, ExitLabel, fontSize: 24f);
        var hint = Anchored("Hint", root, new Vector2(0.5f, 1f), new Vector2(-90f, -30f), new Vector2(400f, 58f));
        hint.Pivot = new Vector2(0f, 1f);
        Label("Text", hint.Transform, HintLabel, 22f, TextSecondary, TextAnchor.MiddleLeft);
        Frame(canvas.Transform, events);
        // Hidden last, once its children exist; the presenter's SetEnabled shows it.
        screen.SceneObject.SetActive(false);
    }

    /// <summary>One strip entry: a frame that lights up when chosen, the thumbnail, and the name under it.</summary>
    private static SceneObject EntryTemplate(Transform parent)
    {
        // The holder is inactive while the entry itself is not, so the template stays unseen. The
        // presenter finds the picture, label and toggle in a copy by component type, so a second
        // RawImage or Text in here could be picked by mistake.
        var holder = UiFactory.CreateObject("EntryTemplates", parent);
        holder.SetActive(false);
        var root = UiFactory.CreateRect("Entry", holder.Transform, Vector2.Zero, new Vector2(132f, 152f));
        var background = root.SceneObject.AddComponent<Image>();
        background.Color = Color.White;
        background.CornerRadius = 12f;
        var element = root.SceneObject.AddComponent<LayoutElement>();
        element.PreferredWidth = 132f;
        element.PreferredHeight = 152f;
        // The presenter measures this rectangle's world corners to size the thumbnail textures,
        // with a floor of 32 a side. Resizing it changes their resolution and aspect.
        var picture = Place("Thumbnail", root.Transform, 8f, 8f, 116f, 104f);
        // Picture, frame and label all ignore the pointer, so a click lands on the background,
        // which is the toggle's target graphic.
        picture.SceneObject.AddComponent<RawImage>().RaycastTarget = false;
        var chosen = UiFactory.CreateStretched("Chosen", root.Transform);
        var frame = chosen.SceneObject.AddComponent<Image>();
        // A clear fill leaves just the outline visible, so the frame can lie over the picture
        // without hiding it.
        frame.Color = Color.Clear;
        frame.OutlineColor = Accent;
        frame.OutlineWidth = 3f;
        frame.CornerRadius = 12f;
        frame.RaycastTarget = false;
        var label = Label("Name", Place("NameRect", root.Transform, 4f, 114f, 124f, 34f).Transform, "", 20f, TextPrimary);
        label.RaycastTarget = false;
        var toggle = root.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = background;
        toggle.Graphic = frame;
        toggle.Colors = SurfaceColors;
        return root.SceneObject;
    }

    // ---- The library's objects ---------------------------------------------------------------------------------

    private static BuildObjectData? Template(Transform parent, BuildEntry entry, Material material, Material lookMaterial)
    {
        // A character takes precedence over a model, and its mass is not used. Any name other than
        // Zombie gets the blue clothes.
        if (entry.Character is { } character)
        {
            var colour = character == BuildCatalogue.Zombie ? new Color(0.42f, 0.55f, 0.32f) : new Color(0.3f, 0.45f, 0.8f);
            var look = Visual(parent, $"{character} look", Mannequin(colour), lookMaterial);
            var game = Visual(parent, character, Mannequin(colour), material);
            // The presenter reads this tag to tell characters from props: a tagged template goes
            // through the character spawner, an untagged one is copied as it is.
            game.Tag = character;
            return new BuildObjectData { name = entry.Name, cost = entry.Cost, uiPrefab = look, gamePrefab = game };
        }
        // Needed because Model accepts any string and treats an unlisted one as the container;
        // without this test a misspelt name would silently become one.
        if (entry.Model is not { } model || !Models.Contains(model))
        {
            Log.Warning($"Build mode: no model '{entry.Model}' for '{entry.Name}'; left out.");
            return null;
        }
        var (mesh, colliders) = Model(model);
        var ui = Visual(parent, $"{model} look", mesh, lookMaterial);
        var prop = Visual(parent, model, mesh, material);
        // The presenter's view ray includes this layer, so a further object can be placed on top
        // of a prop. Its overlap test does not, so props may intersect each other.
        prop.Layer = Layers.Default;
        foreach (var (centre, size, tilt) in colliders)
        {
            // A box collider has a size and centre but no rotation of its own, so a tilted one
            // needs a child object to carry the turn. That child already sits at the centre, hence
            // the zero offset below; an upright box goes straight on the prop.
            var holder = tilt == 0f ? prop : new SceneObject("Slope", prop.Transform);
            if (tilt != 0f)
            {
                holder.Transform.LocalPosition = centre;
                holder.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, tilt);
            }
            var box = holder.AddComponent<BoxCollider>();
            box.Size = size;
            box.Center = tilt == 0f ? centre : Vector3.Zero;
        }
        // Zero mass means no rigidbody, so a bench or lamp stays where it is built, while a
        // 25-mass crate can be pushed.
        if (entry.Mass > 0f)
        {
            prop.AddComponent<Rigidbody>().Mass = entry.Mass;
        }
        return new BuildObjectData { name = entry.Name, cost = entry.Cost, uiPrefab = ui, gamePrefab = prop };
    }

    /// <summary>
    /// Leaves the object at its parent's origin, with no collider; Template adds those to the
    /// placeable props alone.
    /// </summary>
    private static SceneObject Visual(Transform parent, string name, Mesh mesh, Material material)
    {
        var obj = new SceneObject(name, parent);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return obj;
    }

    private sealed class Meshes
    {
        public readonly Material Props = new("BuildProps", Color.White, ShaderKind.Lit);

        /// <summary>The look-alikes' material: a little light of its own, so a face turned from the sun still reads in a thumbnail.</summary>
        public readonly Material Look = new("BuildPropsLook", Color.White, ShaderKind.Lit) { Emission = new Color(0.22f, 0.22f, 0.22f) };
        /// <summary>
        /// Filled on demand by Model and guarded by a lock on this dictionary; read or write it
        /// only while holding that lock.
        /// </summary>
        public readonly Dictionary<string, Mesh> ByName = [];
    }

    /// <summary>
    /// Made on first use, once even if several threads ask together, and kept for the life of the
    /// process.
    /// </summary>
    private static readonly Lazy<Meshes> Shared = new(() => new Meshes());

    /// <summary>A model's mesh (built once) and its collider boxes: centre, size, and a tilt about x in radians.</summary>
    private static (Mesh Mesh, (Vector3 Centre, Vector3 Size, float Tilt)[] Colliders) Model(string model)
    {
        // Needs no lock, since a new array is made on each call. The mesh is looked up and built
        // under the lock, so two callers cannot build the same one twice.
        var colliders = Colliders(model);
        lock (Shared.Value.ByName)
        {
            if (!Shared.Value.ByName.TryGetValue(model, out var mesh))
            {
                mesh = BuildMesh(model);
                Shared.Value.ByName[model] = mesh;
            }
            return (mesh, colliders);
        }
    }

    private const float RampLength = 4f;
    private const float RampHeight = 1.2f;
    /// <summary>
    /// About -0.29 radians (16.7 degrees). The negative sign lifts the +z end, so the ramp is
    /// climbed along +z. Mesh and collider both use it and must stay in step.
    /// </summary>
    private static readonly float RampTilt = -MathF.Atan2(RampHeight, RampLength);

    private static (Vector3, Vector3, float)[] Colliders(string model) => model switch
    {
        "Ramp" => [(new Vector3(0f, RampHeight * 0.5f, 0f), new Vector3(3f, 0.2f, MathF.Sqrt(RampLength * RampLength + RampHeight * RampHeight)), RampTilt)],
        "Barrier" => [(new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 0.4f), 0f)],
        "Cone" => [(new Vector3(0f, 0.35f, 0f), new Vector3(0.4f, 0.7f, 0.4f), 0f)],
        "Crate" => [(new Vector3(0f, 0.5f, 0f), new Vector3(1f, 1f, 1f), 0f)],
        "Barrel" => [(new Vector3(0f, 0.5f, 0f), new Vector3(0.6f, 1f, 0.6f), 0f)],
        "TyreStack" => [(new Vector3(0f, 0.45f, 0f), new Vector3(0.9f, 0.9f, 0.9f), 0f)],
        "Bench" => [(new Vector3(0f, 0.45f, 0f), new Vector3(1.8f, 0.9f, 0.6f), 0f)],
        "Lamp" => [(new Vector3(0f, 2f, 0f), new Vector3(0.25f, 4f, 0.25f), 0f)],
        "Bollard" => [(new Vector3(0f, 0.45f, 0f), new Vector3(0.25f, 0.9f, 0.25f), 0f)],
        "Bin" => [(new Vector3(0f, 0.45f, 0f), new Vector3(0.55f, 0.9f, 0.55f), 0f)],
        _ => [(new Vector3(0f, 1.3f, 0f), new Vector3(2.4f, 2.6f, 6f), 0f)],
    };

    private static Mesh BuildMesh(string model)
    {
        // The props share one white material, so each piece's colour is given to the builder
        // instead. Pieces rest on y = 0, because a prop is placed with its origin at the ground
        // hit.
        var b = new MeshBuilder($"Build {model}");
        var steel = new Color(0.55f, 0.57f, 0.6f);
        switch (model)
        {
            case "Ramp":
                // The slab must be as long as the hypotenuse, √(16 + 1.44) ≈ 4.18, to cover 4 m of
                // ground. Centred at y = 0.6, its middle line runs from height 0 at z = -2 to 1.2
                // at z = 2.
                var slope = MathF.Sqrt(RampLength * RampLength + RampHeight * RampHeight);
                b.Append(ProceduralMeshes.Box(3f, 0.2f, slope),
                    Matrix4x4.CreateRotationX(RampTilt) * Matrix4x4.CreateTranslation(0f, RampHeight * 0.5f, 0f), new Color(0.75f, 0.62f, 0.3f));
                // An upright closing the high end, from z = 1.8 to 2.0. It has no collider of its
                // own.
                b.Append(ProceduralMeshes.Box(3f, RampHeight, 0.2f), Matrix4x4.CreateTranslation(0f, RampHeight * 0.5f, RampLength * 0.5f - 0.1f), steel);
                break;
            case "Barrier":
                // Centres at -0.75, -0.25, 0.25 and 0.75 join four half-metre panels into the 2 m
                // width of the collider, red first and then alternating with white.
                for (var i = 0; i < 4; i++)
                {
                    b.Append(ProceduralMeshes.Box(0.5f, 0.3f, 0.3f), Matrix4x4.CreateTranslation(-0.75f + 0.5f * i, 0.8f, 0f),
                        i % 2 == 0 ? new Color(0.9f, 0.15f, 0.12f) : Color.White);
                }
                b.Append(ProceduralMeshes.Box(0.12f, 0.7f, 0.3f), Matrix4x4.CreateTranslation(-0.9f, 0.35f, 0f), steel);
                b.Append(ProceduralMeshes.Box(0.12f, 0.7f, 0.3f), Matrix4x4.CreateTranslation(0.9f, 0.35f, 0f), steel);
                break;
            case "Cone":
                b.Append(ProceduralMeshes.Box(0.45f, 0.05f, 0.45f), Matrix4x4.CreateTranslation(0f, 0.025f, 0f), new Color(0.95f, 0.45f, 0.1f));
                // Radii shrink from 0.17 to 0.05. The first ring starts at 0.05, on top of the
                // base, and the last ends at 0.70, the collider's height.
                for (var i = 0; i < 5; i++)
                {
                    var r = 0.17f - 0.03f * i;
                    b.Append(ProceduralMeshes.Cylinder(r, 0.13f, 12), Matrix4x4.CreateTranslation(0f, 0.115f + 0.13f * i, 0f),
                        i == 2 ? Color.White : new Color(0.95f, 0.45f, 0.1f));
                }
                break;
            case "Crate":
                b.Append(ProceduralMeshes.Box(1f, 1f, 1f), Matrix4x4.CreateTranslation(0f, 0.5f, 0f), new Color(0.6f, 0.44f, 0.25f));
                // Slightly wider than the crate, so the band stands 0.01 proud of each side
                // instead of sharing its surface and flickering; the barrel's hoops do the same.
                b.Append(ProceduralMeshes.Box(1.02f, 0.12f, 1.02f), Matrix4x4.CreateTranslation(0f, 0.5f, 0f), new Color(0.45f, 0.32f, 0.18f));
                break;
            case "Barrel":
                b.Append(ProceduralMeshes.Cylinder(0.3f, 1f, 14), Matrix4x4.CreateTranslation(0f, 0.5f, 0f), new Color(0.15f, 0.35f, 0.6f));
                b.Append(ProceduralMeshes.Cylinder(0.31f, 0.06f, 14), Matrix4x4.CreateTranslation(0f, 0.3f, 0f), steel);
                b.Append(ProceduralMeshes.Cylinder(0.31f, 0.06f, 14), Matrix4x4.CreateTranslation(0f, 0.7f, 0f), steel);
                break;
            case "TyreStack":
                // Centres at 0.15, 0.45 and 0.75 with a height of 0.28 leave a 0.02 gap that makes
                // the tyres read as separate.
                for (var i = 0; i < 3; i++)
                {
                    b.Append(ProceduralMeshes.Cylinder(0.45f, 0.28f, 16), Matrix4x4.CreateTranslation(0f, 0.15f + 0.3f * i, 0f), new Color(0.1f, 0.1f, 0.11f));
                }
                break;
            case "Bench":
                b.Append(ProceduralMeshes.Box(1.8f, 0.08f, 0.5f), Matrix4x4.CreateTranslation(0f, 0.45f, 0f), new Color(0.55f, 0.36f, 0.2f));
                b.Append(ProceduralMeshes.Box(1.8f, 0.4f, 0.06f), Matrix4x4.CreateTranslation(0f, 0.75f, 0.24f), new Color(0.55f, 0.36f, 0.2f));
                b.Append(ProceduralMeshes.Box(0.08f, 0.45f, 0.5f), Matrix4x4.CreateTranslation(-0.8f, 0.22f, 0f), steel);
                b.Append(ProceduralMeshes.Box(0.08f, 0.45f, 0.5f), Matrix4x4.CreateTranslation(0.8f, 0.22f, 0f), steel);
                break;
            case "Lamp":
                b.Append(ProceduralMeshes.Cylinder(0.08f, 4f, 10), Matrix4x4.CreateTranslation(0f, 2f, 0f), new Color(0.25f, 0.27f, 0.3f));
                // The arm and the lamp head reach out along +z to 0.95, but the collider covers
                // just the pole, so things can pass beneath them.
                b.Append(ProceduralMeshes.Box(0.2f, 0.1f, 0.9f), Matrix4x4.CreateTranslation(0f, 4f, 0.4f), new Color(0.25f, 0.27f, 0.3f));
                b.Append(ProceduralMeshes.Box(0.3f, 0.08f, 0.4f), Matrix4x4.CreateTranslation(0f, 3.93f, 0.75f), new Color(1f, 0.92f, 0.6f));
                break;
            case "Bollard":
                b.Append(ProceduralMeshes.Cylinder(0.12f, 0.9f, 10), Matrix4x4.CreateTranslation(0f, 0.45f, 0f), new Color(0.2f, 0.2f, 0.22f));
                b.Append(ProceduralMeshes.Cylinder(0.125f, 0.1f, 10), Matrix4x4.CreateTranslation(0f, 0.75f, 0f), new Color(0.95f, 0.8f, 0.2f));
                break;
            case "Bin":
                b.Append(ProceduralMeshes.Cylinder(0.27f, 0.9f, 12), Matrix4x4.CreateTranslation(0f, 0.45f, 0f), new Color(0.2f, 0.45f, 0.25f));
                b.Append(ProceduralMeshes.Cylinder(0.29f, 0.05f, 12), Matrix4x4.CreateTranslation(0f, 0.92f, 0f), new Color(0.15f, 0.3f, 0.18f));
                break;
            // Serves "Container" and any name without a case. A new model needs its name in
            // Models, a case here and one in Colliders, or it takes the container's shape.
            default:
                b.Append(ProceduralMeshes.Box(2.4f, 2.6f, 6f), Matrix4x4.CreateTranslation(0f, 1.3f, 0f), new Color(0.75f, 0.3f, 0.2f));
                // Eight ribs from z = -2.6 to 2.65. They stand out 0.025 at the sides but are
                // shorter than the body, so none shows on the roof.
                for (var i = 0; i < 8; i++)
                {
                    b.Append(ProceduralMeshes.Box(2.45f, 2.4f, 0.08f), Matrix4x4.CreateTranslation(0f, 1.3f, -2.6f + 0.75f * i), new Color(0.62f, 0.24f, 0.16f));
                }
                break;
        }
        return b.Build()[0];
    }

    /// <summary>A standing figure for the strip and the preview of a character (the placed one is a real character).</summary>
    private static Mesh Mannequin(Color clothes)
    {
        // Built anew on each call, not cached by name, because the clothes colour goes into the
        // mesh. Legs end and torso begins at y = 0.875; the head tops out at 1.86.
        var b = new MeshBuilder("Build mannequin");
        var skin = new Color(0.85f, 0.68f, 0.55f);
        b.Append(ProceduralMeshes.Box(0.5f, 0.65f, 0.28f), Matrix4x4.CreateTranslation(0f, 1.2f, 0f), clothes);
        b.Append(ProceduralMeshes.Sphere(0.16f, 12, 8), Matrix4x4.CreateTranslation(0f, 1.7f, 0f), skin);
        b.Append(ProceduralMeshes.Box(0.18f, 0.85f, 0.2f), Matrix4x4.CreateTranslation(-0.13f, 0.45f, 0f), new Color(0.2f, 0.22f, 0.3f));
        b.Append(ProceduralMeshes.Box(0.18f, 0.85f, 0.2f), Matrix4x4.CreateTranslation(0.13f, 0.45f, 0f), new Color(0.2f, 0.22f, 0.3f));
        b.Append(ProceduralMeshes.Box(0.13f, 0.6f, 0.14f), Matrix4x4.CreateTranslation(-0.33f, 1.18f, 0f), clothes);
        b.Append(ProceduralMeshes.Box(0.13f, 0.6f, 0.14f), Matrix4x4.CreateTranslation(0.33f, 1.18f, 0f), clothes);
        return b.Build()[0];
    }
}
