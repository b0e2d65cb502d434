using System.Globalization;
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Logging;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Rendering;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.Persistence;
using Vellmoor.Game.Core.States;
using Vellmoor.Game.Core.Utilities;
using Vellmoor.Game.Player;
using Color = Vellmoor.Engine.Rendering.Color;

namespace Vellmoor.Game.Economy;

/// <summary>
/// Build mode: a strip of rendered thumbnails, one per object of the library; choosing one shows its name and price
/// and a see-through preview where the view meets the ground within 20 m; the build button (or the interact key while
/// the cursor is locked) pays and places a real one there. Thumbnails are rendered one a frame while build mode is
/// open, the thumbnail camera on only for that render, and kept once made.
/// </summary>
public sealed class BuildUiPresenter : Component, ISwitchablePresenter, INavigablePresenter
{
    public const float PreviewRayLength = 20f;

    /// <summary>Degrees the turn key (T) adds to the preview's heading.</summary>
    public const float TurnStepDegrees = 45f;
    public const int MinThumbnailSize = 32;
    public const string NoTransparentReplacementText = "Could not find transparent material replacement for mat: {0}";

    public static readonly Color Affordable = new(1f, 1f, 1f, 1f);
    public static readonly Color Unaffordable = new(1f, 0f, 0f, 1f);

    /// <summary>The preview's tint (its own transparency kept) while it stands where it may not be built.</summary>
    public static readonly Color Refused = new(1f, 0.15f, 0.1f, 1f);

    /// <summary>Within this of a character or a car, an object would stand on it or knock it over: it is not built there.</summary>
    public const float ClearanceMetres = 0.05f;

    /// <summary>One list entry: a toggle with a raw image for the thumbnail (and optionally a text for the name).</summary>
    public SceneObject? spawnableScrollViewItemPrefab;
    public Transform? spawnableScrollParent;
    public ToggleGroup? toggleGroup;

    public Camera? buildObjectPreviewCamera;
    public Light? buildObjectPreviewLight;
    public Transform? BuildModeUIObjectsParent;

    public BuildObjectsLibrary buildObjectsLibrary = new();
    public List<MaterialWithVariants> materialMapping = [];

    /// <summary>The whole build screen, shown while build mode is on.</summary>
    public SceneObject? screen;

    public SceneObject? buildItemPanelParent;
    public Text? buildItemNameText;
    public Text? buildItemCostText;
    public Button? buildButton;
    public SceneObject? settingsButton;
    public Button? exitBuildModeButton;
    public StatesController? statesController;

    /// <summary>Places a character of the library through the population (so it lives like any other); none instantiates the template.</summary>
    public Func<CharacterTypes, Vector3, SceneObject?>? spawnCharacter;

    /// <summary>The view ray (position, forward); the game controller's cached main camera unless a test sets it.</summary>
    public Func<(Vector3 Position, Vector3 Forward)?>? viewRay;

    private BuildObjectData? selectedBuildObject;
    private SceneObject? buildPreviewObject;
    private readonly List<Toggle> toggles = [];
    private int nextThumbnail;
    private SceneObject? thumbnailSubject;
    private Vector2Int thumbnailSize;
    private bool listStarted;
    private int thumbnailsRendered;
    private float turnDegrees;
    private bool placementRefused;

    /// <summary>The preview's see-through materials (its own copies) with the colour each had, for the refused tint.</summary>
    private readonly List<(Material Material, Color Colour)> previewMaterials = [];

    /// <summary>The preview's extent in its own frame (turned with it, unscaled), measured when it is made.</summary>
    private Bounds previewLocalBounds;
    private readonly Collider[] blockers = new Collider[1];
    private string? blocker;

    private readonly record struct Vector2Int(int X, int Y);

    public BuildObjectData? SelectedBuildObject => selectedBuildObject;

    public SceneObject? BuildPreviewObject => buildPreviewObject;

    public IReadOnlyList<Toggle> Toggles => toggles;

    /// <summary>Thumbnails asked of the camera so far (each entry once).</summary>
    public int ThumbnailsRendered => thumbnailsRendered;

    public bool ListComplete => listStarted && nextThumbnail >= buildObjectsLibrary.PrefabPairs.Count && thumbnailSubject is null;

    public (int Width, int Height) ThumbnailSize => (thumbnailSize.X, thumbnailSize.Y);

    public SceneObject? DefaultNavigableObject => exitBuildModeButton?.SceneObject;

    /// <summary>True while the preview stands on the player, another character or a car: it shows red and nothing is built.</summary>
    public bool PlacementRefused => placementRefused;

    /// <summary>The preview's turn from the view's heading, in degrees (T adds a step).</summary>
    public float TurnDegrees => turnDegrees;

    /// <summary>The objects placed so far, newest last (gone ones are dropped as they are met).</summary>
    public List<SceneObject> Built { get; } = [];

    protected override void Awake()
    {
        GlobalHub.Connect(Messages.BuildButtonClicked, Build);
        buildButton?.OnClick.AddListener(Build);
        exitBuildModeButton?.OnClick.AddListener(ExitBuildMode);
        Presenters.SetActive(buildItemPanelParent, false);
        if (buildObjectPreviewCamera is { IsAlive: true } camera)
        {
            camera.Enabled = false;
        }
        if (buildObjectPreviewLight is { IsAlive: true } light)
        {
            light.Enabled = false;
        }
    }

    protected override void OnDestroy()
    {
        GlobalHub.Disconnect(Messages.BuildButtonClicked, Build);
        DestroyPreview();
    }

    private void ExitBuildMode()
    {
        if (statesController is { IsAlive: true } states && states.IsInBuildMode)
        {
            states.ToggleBuildMode();
        }
    }

    public void SetEnabled(bool enabled)
    {
        foreach (var toggle in toggles)
        {
            if (toggle.IsAlive)
            {
                toggle.SetIsOnWithoutNotify(false);
            }
        }
        Enabled = enabled;
        Presenters.SetActive(screen, enabled);
        Presenters.SetActive(settingsButton, !enabled);
        ClearSelection();
    }

    protected override void Update()
    {
        if (InputHelper.CancelDown)
        {
            ExitBuildMode();
        }
        if (InputHelper.T_KeyDown)
        {
            Turn();
        }
        StepThumbnails();
        PlacePreview();
    }

    // ---- The strip of thumbnails -------------------------------------------------------------------------------

    /// <summary>
    /// One step a frame: the subject rendered last frame is taken away and the camera switched off, then the next
    /// entry's subject is set up and rendered this frame. Run from the frame step, not a routine, so leaving build mode
    /// half-way only pauses the strip.
    /// </summary>
    private void StepThumbnails()
    {
        if (!listStarted)
        {
            listStarted = true;
            Presenters.SetActive(buildItemPanelParent, false);
            thumbnailSize = MeasureThumbnail();
            if (buildObjectPreviewCamera is { IsAlive: true } preview)
            {
                preview.RenderOnDemand = true;
            }
        }
        if (thumbnailSubject is not null)
        {
            App.Destroy(thumbnailSubject);
            thumbnailSubject = null;
            SwitchPreviewCamera(false);
        }
        var pairs = buildObjectsLibrary.PrefabPairs;
        if (nextThumbnail >= pairs.Count)
        {
            return;
        }
        var index = nextThumbnail++;
        var data = pairs[index];
        var texture = new RenderTexture($"BuildThumbnail {data.name}", thumbnailSize.X, thumbnailSize.Y);
        if ((data.uiPrefab ?? data.gamePrefab) is { } template && buildObjectPreviewCamera is { IsAlive: true } camera)
        {
            SwitchPreviewCamera(true);
            var subject = App.Instantiate(template, parent: BuildModeUIObjectsParent);
            subject.SetActive(true);
            subject.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * subject.Transform.Rotation;
            SetLayer(subject.Transform, Layers.BuildObject);
            var bounds = BoundsOf(subject);
            var c = bounds.Center;
            var e = bounds.Extents;
            // In front of the subject's own centre: a subject parent away from z = 0 is framed the same.
            camera.Transform.Position = new Vector3(c.X, c.Y, c.Z - 1.5f - (0.5f * e.Y + 1.5f * e.Z));
            camera.Transform.LookAt(c);
            camera.Projection = Projection.Orthographic;
            camera.OrthographicSize = MathF.Max(0.05f, MathF.Max(e.X, e.Y));
            camera.CullingMask = LayerMask.Of(Layers.BuildObject);
            camera.TargetTexture = texture;
            camera.Render();
            thumbnailsRendered++;
            thumbnailSubject = subject;
        }
        else
        {
            Log.Warning($"Build mode: '{data.name}' has no model to show; its entry has no picture.");
        }
        AddListEntry(index, data, texture);
    }

    private void SwitchPreviewCamera(bool on)
    {
        if (buildObjectPreviewCamera is { IsAlive: true } camera)
        {
            camera.Enabled = on;
        }
        if (buildObjectPreviewLight is { IsAlive: true } light)
        {
            light.Enabled = on;
        }
    }

    private Vector2Int MeasureThumbnail()
    {
        var image = spawnableScrollViewItemPrefab?.GetComponentInChildren<RawImage>(includeInactive: true);
        if (image is null)
        {
            return new Vector2Int(MinThumbnailSize, MinThumbnailSize);
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        image.RectTransform.GetWorldCorners(corners);
        var minX = MathF.Min(MathF.Min(corners[0].X, corners[1].X), MathF.Min(corners[2].X, corners[3].X));
        var maxX = MathF.Max(MathF.Max(corners[0].X, corners[1].X), MathF.Max(corners[2].X, corners[3].X));
        var minY = MathF.Min(MathF.Min(corners[0].Y, corners[1].Y), MathF.Min(corners[2].Y, corners[3].Y));
        var maxY = MathF.Max(MathF.Max(corners[0].Y, corners[1].Y), MathF.Max(corners[2].Y, corners[3].Y));
        return new Vector2Int(Math.Max(MinThumbnailSize, (int)MathF.Floor(maxX - minX)), Math.Max(MinThumbnailSize, (int)MathF.Floor(maxY - minY)));
    }

    private void AddListEntry(int index, BuildObjectData data, RenderTexture texture)
    {
        if (spawnableScrollViewItemPrefab is null || spawnableScrollParent is null)
        {
            return;
        }
        var entry = App.Instantiate(spawnableScrollViewItemPrefab, parent: spawnableScrollParent);
        entry.Name = $"Entry {data.name}";
        entry.SetActive(true);
        if (entry.GetComponentInChildren<RawImage>(includeInactive: true) is { } image)
        {
            image.Texture = texture;
        }
        if (entry.GetComponentInChildren<Text>(includeInactive: true) is { } label)
        {
            label.Content = data.name;
        }
        if (entry.GetComponentInChildren<Toggle>(includeInactive: true) is { } toggle)
        {
            toggle.Group = toggleGroup;
            toggle.SetIsOnWithoutNotify(false);
            toggle.OnValueChanged.AddListener(on =>
            {
                if (on)
                {
                    Select(index);
                }
                else if (ReferenceEquals(selectedBuildObject, data))
                {
                    ClearSelection();
                }
            });
            toggles.Add(toggle);
        }
    }

    private static void SetLayer(Transform root, int layer)
    {
        if (layer < 0)
        {
            return;
        }
        root.SceneObject.Layer = layer;
        foreach (var child in root.Children)
        {
            SetLayer(child, layer);
        }
    }

    private static Bounds BoundsOf(SceneObject subject)
    {
        var renderers = subject.GetComponentsInChildren<MeshRenderer>(true);
        if (renderers.Length == 0)
        {
            return new Bounds(subject.Transform.Position, Vector3.One);
        }
        var bounds = renderers[0].WorldBounds;
        for (var i = 1; i < renderers.Length; i++)
        {
            bounds.Encapsulate(renderers[i].WorldBounds);
        }
        return bounds;
    }

    // ---- Selection, preview and building --------------------------------------------------------------------------

    /// <summary>Chooses entry <paramref name="index"/>: its panel, and a fresh see-through preview of it.</summary>
    public void Select(int index)
    {
        if (index < 0 || index >= buildObjectsLibrary.PrefabPairs.Count)
        {
            return;
        }
        var data = buildObjectsLibrary.PrefabPairs[index];
        Presenters.SetActive(buildItemPanelParent, true);
        selectedBuildObject = data;
        RefreshPanel();
        DestroyPreview();
        if (data.uiPrefab is { } look)
        {
            buildPreviewObject = App.Instantiate(look);
            buildPreviewObject.Name = $"Preview {data.name}";
            MakePreview(buildPreviewObject);
            buildPreviewObject.SetActive(false);
            PlacePreview();
        }
    }

    /// <summary>No colliders (the view ray would land on the preview itself and creep toward the camera) and see-through materials.</summary>
    private void MakePreview(SceneObject preview)
    {
        foreach (var collider in preview.GetComponentsInChildren<Collider>(true))
        {
            collider.Enabled = false;
            App.Destroy(collider);
        }
        foreach (var body in preview.GetComponentsInChildren<Rigidbody>(true))
        {
            App.Destroy(body);
        }
        foreach (var renderer in preview.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (renderer.Material is not { } material)
            {
                continue;
            }
            var pair = materialMapping.FirstOrDefault(m => m.material is not null && m.variants.Contains(material));
            if (pair?.material is null)
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, NoTransparentReplacementText, material));
                continue;
            }
            var copy = pair.material.Clone($"{pair.material.Name} ({material.Name})");
            copy.MainTexture = material.MainTexture;
            renderer.Material = copy;
            renderer.CastShadows = false;
            previewMaterials.Add((copy, copy.Color));
        }
        previewLocalBounds = LocalBoundsOf(preview);
    }

    /// <summary>The renderers' boxes in the object's own turned frame (its scale counted in), so a turned piece is measured as it stands.</summary>
    private static Bounds LocalBoundsOf(SceneObject subject)
    {
        var frame = Matrix4x4.CreateFromQuaternion(subject.Transform.Rotation) * Matrix4x4.CreateTranslation(subject.Transform.Position);
        Matrix4x4.Invert(frame, out var toFrame);
        Bounds? bounds = null;
        foreach (var renderer in subject.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (renderer.Mesh is not { } mesh)
            {
                continue;
            }
            var box = MeshRenderer.TransformBounds(mesh.Bounds, renderer.Transform.LocalToWorldMatrix * toFrame);
            if (bounds is { } b)
            {
                b.Encapsulate(box);
                bounds = b;
            }
            else
            {
                bounds = box;
            }
        }
        return bounds ?? new Bounds(Vector3.Zero, default);
    }

    /// <summary>Whether a character's body or a car stands inside the preview's box where it stands now.</summary>
    private bool OverlapsSomeone(SceneObject preview)
    {
        var half = previewLocalBounds.Extents - new Vector3(ClearanceMetres);
        if (half.X <= 0f || half.Y <= 0f || half.Z <= 0f)
        {
            return false;
        }
        var rotation = preview.Transform.Rotation;
        var centre = preview.Transform.Position + Vector3.Transform(previewLocalBounds.Center, rotation);
        var mask = LayerMask.Of(Layers.CharacterController).Value | LayerMask.Of(Layers.Ragdoll).Value | LayerMask.Of(Layers.RCC).Value;
        var count = App.GetSystem<PhysicsWorld>().OverlapBox(centre, half, blockers, rotation, mask);
        blocker = count > 0 ? blockers[0].SceneObject.Transform.Root.SceneObject.Name : null;
        Array.Clear(blockers);
        return count > 0;
    }

    private void ShowRefused(bool refused)
    {
        if (refused == placementRefused)
        {
            return;
        }
        placementRefused = refused;
        foreach (var (material, colour) in previewMaterials)
        {
            material.Color = refused ? new Color(Refused.R * colour.R, Refused.G * colour.G, Refused.B * colour.B, colour.A) : colour;
        }
    }

    /// <summary>Turns the preview (and what is built next) a step further about the vertical.</summary>
    public void Turn() => turnDegrees = (turnDegrees + TurnStepDegrees) % 360f;

    /// <summary>Hides the panel, forgets the entry and takes the preview away.</summary>
    public void ClearSelection()
    {
        Presenters.SetActive(buildItemPanelParent, false);
        selectedBuildObject = null;
        DestroyPreview();
    }

    private void DestroyPreview()
    {
        if (buildPreviewObject is { IsAlive: true } preview)
        {
            App.Destroy(preview);
        }
        buildPreviewObject = null;
        previewMaterials.Clear();
        placementRefused = false;
    }

    private void RefreshPanel()
    {
        if (selectedBuildObject is not { } data)
        {
            return;
        }
        if (buildItemNameText is { IsAlive: true } name)
        {
            name.Content = data.name;
        }
        if (buildItemCostText is { IsAlive: true } cost)
        {
            cost.Content = data.cost.ToString(CultureInfo.InvariantCulture);
            cost.Color = PlayerPersistentData.Money >= data.cost ? Affordable : Unaffordable;
        }
    }

    private (Vector3 Position, Vector3 Forward)? ViewRay()
    {
        if (viewRay is not null)
        {
            return viewRay();
        }
        if (Core.Boot.GameController.Instance is { IsAlive: true } controller)
        {
            return (controller.mainCameraTransformPosition, controller.mainCameraTransformForward);
        }
        return Camera.MainOf(App) is { } main ? (main.Transform.Position, main.Transform.Forward) : null;
    }

    /// <summary>Puts the preview where the view meets the ground within 20 m, facing along the view; hides it when nothing is hit.</summary>
    private void PlacePreview()
    {
        if (buildPreviewObject is not { IsAlive: true } preview)
        {
            return;
        }
        var mask = LayerMask.Of(Layers.Ground).Value | LayerMask.Of(Layers.Default).Value | LayerMask.Of(Layers.RCC).Value;
        if (ViewRay() is not { } ray
            || !App.GetSystem<PhysicsWorld>().Raycast(ray.Position, ray.Forward, out var hit, PreviewRayLength, mask))
        {
            preview.SetActive(false);
            return;
        }
        var flat = new Vector3(ray.Forward.X, 0f, ray.Forward.Z);
        var facing = flat.LengthSquared() > 1e-6f ? Mathx.LookRotation(Vector3.Normalize(flat), Vector3.UnitY) : Quaternion.Identity;
        facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turnDegrees * Mathx.Deg2Rad) * facing;
        preview.Transform.SetPositionAndRotation(hit.Point, facing);
        preview.SetActive(true);
        ShowRefused(OverlapsSomeone(preview));
    }

    /// <summary>
    /// Pays for the selected object and places it at the preview. Nothing happens without a selection, or while the
    /// preview is hidden (the view meets no ground: there is no place to put it, so nothing is charged), or while it
    /// stands on the player, a character or a car (it would knock them over; the preview shows red).
    /// </summary>
    public void Build()
    {
        if (selectedBuildObject is not { } data)
        {
            return;
        }
        if (buildPreviewObject is not { IsAlive: true, ActiveSelf: true } preview)
        {
            return;
        }
        // Judged where the preview stands now: someone may have walked into it since the frame placed it.
        ShowRefused(OverlapsSomeone(preview));
        if (placementRefused)
        {
            Log.Info($"Build mode: '{data.name}' would stand on {blocker}; nothing built, nothing charged.");
            return;
        }
        if (PlayerPersistentData.Money < data.cost)
        {
            GlobalHub.Post(Messages.ShowNotEnoughMoneyPanel);
            return;
        }
        if (data.gamePrefab is not { } template)
        {
            Log.Warning($"Build mode: '{data.name}' has nothing to place; nothing charged.");
            return;
        }
        var position = preview.Transform.Position;
        SceneObject? placed;
        if (template.CompareTag("Pedestrian") || template.CompareTag("Zombie"))
        {
            placed = PlaceCharacter(template, position);
        }
        else
        {
            placed = App.Instantiate(template, position, preview.Transform.Rotation);
            placed.Name = template.Name;
            placed.SetActive(true);
        }
        if (placed is null)
        {
            Log.Warning($"Build mode: '{data.name}' could not be placed; nothing charged.");
            return;
        }
        PlayerPersistentData.Money -= data.cost;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Build mode: built {0} for {1} at {2:0.0}.", data.name, data.cost, position));
        GlobalHub.Post(Messages.PlayerBuiltItem);
        Built.RemoveAll(o => !o.IsAlive);
        Built.Add(placed);
        RefreshPanel();
    }

    /// <summary>A character stands upright facing the world's forward axis, whatever the preview's heading.</summary>
    private SceneObject? PlaceCharacter(SceneObject template, Vector3 position)
    {
        var type = template.CompareTag("Zombie") ? CharacterTypes.Zombie : CharacterTypes.Pedestrian;
        SceneObject? placed;
        if (spawnCharacter is not null)
        {
            placed = spawnCharacter(type, position);
        }
        else
        {
            placed = App.Instantiate(template, position, Quaternion.Identity);
            placed.Name = template.Name;
        }
        if (placed is null)
        {
            return null;
        }
        placed.SetActive(true);
        placed.Transform.Rotation = Quaternion.Identity;
        if (placed.GetComponentInChildren<CharacterBase>(includeInactive: true) is { } character)
        {
            character.Transform.Rotation = Quaternion.Identity;
            if (character.ragdollRig is { IsAlive: true } rig)
            {
                rig.Transform.Rotation = Quaternion.Identity;
                rig.Teleport(rig.Transform.Position, Quaternion.Identity);
            }
        }
        return placed;
    }
}
