/*
 * Builds the gallery in code: a small street with two cameras, a main canvas with a header and
 * three panels, and a hidden dialog on a canvas of its own. Build makes the street first, because
 * its render texture goes into the text panel and its model to the controller. The panel builders
 * then create their widgets and store in the shared GalleryController those it needs later, such
 * as the status line, counter, list and countdown. Listeners on the widgets report back through
 * that controller. Widget positions are numbers laid out by hand for the 1600 by 900 reference, so
 * moving one widget does not move its neighbours.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Mathematics;
using Vellmoor.Engine.Rendering;
using Vellmoor.Engine.UI;
using static Vellmoor.Game.Dev.GalleryStyle;
using Color = Vellmoor.Engine.Rendering.Color;

namespace Vellmoor.Game.Dev;

/// <summary>
/// The development gallery of the interface toolkit (<c>--dev --gallery</c>): every widget in its states, long
/// Chinese and mixed texts, colour markup (and markup gone wrong), a 200-entry scrolling list, toggle groups, a
/// slider, fills, a camera preview, interface sizes, a quit pop-up on cancel, and floating world-space bars over
/// a small street. Everything can be reached with the mouse, the keyboard and a gamepad.
/// </summary>
public sealed class UiGalleryScene : ISceneBuilder
{
    /// <summary>
    /// Each entry is built as a button with three texts of its own, so raising this adds that many
    /// live objects. The caption above the list takes its count from here too.
    /// </summary>
    public const int ListEntries = 200;

    /// <summary>The interface's reference resolution before any interface-size factor.</summary>
    public static readonly Vector2 Reference = new(1600f, 900f);

    public const string LongText =
        "维尔摩尔是一座不夜之城：街道上车水马龙，行人匆匆赶路，僵尸在小巷里游荡。接下出租车订单，把乘客安全送到目的地就能赚取车费；" +
        "小心驾驶，撞倒行人会触发慢动作。";

    public const string MixedText = "Mixed 中英文同行：欢迎来到 Vellmoor City！Level 12 · 经验 3,450 XP";

    /// <summary>
    /// Shows three ways to give a colour: six hex digits, a name, and eight hex digits whose last
    /// pair is the alpha. There 66 is 102 of 255, so that text is 40 percent opaque.
    /// </summary>
    public const string RichLine =
        "<color=#FF6B6B>红色警告</color> · <color=#4FC3F7>蓝色提示</color> · <color=lime>lime</color> · <color=#FFFFFF66>半透明</color>";

    /// <summary>
    /// Holds two different mistakes: a colour name that does not exist, and a closing tag with no
    /// opening one left to match. The sentence tells the viewer to expect the tags shown as
    /// written.
    /// </summary>
    public const string BadTagLine = "坏标签照原样显示：<color=notacolour>字</color> 与 </color>";

    /// <summary>
    /// Templates for the list titles, reused in turn: with eight of them, entries 1 and 9 share the
    /// first. Only one argument is passed to string.Format, so a template with {1} would throw
    /// while the scene is being built.
    /// </summary>
    private static readonly string[] Missions =
    [
        "击倒 {0} 个僵尸 Zombies",
        "驾驶出租车 {0} 公里",
        "收集 {0} 张钞票 Cash",
        "完成 {0} 次 Taxi 订单",
        "乘坐地铁 Subway {0} 站",
        "在慢动作中撞倒 {0} 人",
        "拾取 {0} 个弹药箱 Ammo",
        "购买新车 New Car ×{0}",
    ];

    public string Name => "UI Gallery";

    public void Build(Scene scene)
    {
        var app = scene.Application;
        var preview = BuildStreet(app);

        // Made before the canvases because the controller and both selection frames are handed
        // this one event system.
        var events = UiFactory.CreateEventSystem();
        var canvas = UiFactory.CreateCanvas("Gallery Canvas", 0, Reference);
        var root = canvas.Transform;
        var mainGroup = canvas.SceneObject.AddComponent<CanvasGroup>();
        var controller = canvas.SceneObject.AddComponent<GalleryController>();
        controller.Events = events;
        controller.Scaler = canvas.GetComponent<CanvasScaler>();
        // The panels are laid out for the reference size: a larger interface size shrinks them to fit, never off-screen.
        controller.Scaler!.MinimumCanvasSize = Reference;
        // The size toggles pass a factor to the controller, which has this as its unscaled base. A
        // larger reference resolution makes everything on the canvas smaller, which is why the
        // factors above 1 carry the labels for small sizes.
        controller.BaseResolution = Reference;
        controller.MainGroup = mainGroup;
        controller.Spinner = preview.Spinner;

        // The order matters at the end of this block: the buttons panel returns its start button,
        // which becomes the first selection, so keyboard and gamepad have a place to begin.
        BuildHeader(root, controller);
        var first = BuildButtonsPanel(root, controller);
        BuildListPanel(root, controller);
        BuildTextPanel(root, controller, preview.Texture);
        events.FirstSelected = first.SceneObject;

        SelectionFrame(root, events);
        var popup = BuildPopup(controller);
        // The dialog sits on a separate canvas above the main one, where the first frame could not
        // be drawn over its buttons, so it gets a frame of its own. It too must come after the
        // dialog's widgets.
        SelectionFrame(popup, events);
    }

    /// <summary>The accent frame that follows the selection on one canvas; made last so it draws on top.</summary>
    private static void SelectionFrame(Transform canvas, EventSystem events)
    {
        var frameRect = UiFactory.CreateRect("Selection Frame", canvas, Vector2.Zero, new Vector2(10f, 10f));
        var frameImage = frameRect.SceneObject.AddComponent<Image>();
        // With a clear fill just the outline is drawn, and the selected widget stays visible
        // through the frame.
        frameImage.Color = Color.Clear;
        frameImage.OutlineColor = Accent;
        frameImage.OutlineWidth = 3f;
        frameImage.CornerRadius = 15f;
        // The frame lies over the widget it marks; as a raycast target it would take the pointer's
        // hits in that widget's place.
        frameImage.RaycastTarget = false;
        frameImage.Enabled = false;
        var frame = frameRect.SceneObject.AddComponent<GallerySelectionFrame>();
        frame.Events = events;
        frame.Frame = frameImage;
    }

    /// <summary>
    /// Sets up the light, street, pedestrians and both cameras, then returns the two things the
    /// interface needs: the transform of the preview model and the texture its camera draws into.
    /// </summary>
    private static (Transform Spinner, RenderTexture Texture) BuildStreet(Application app)
    {
        var settings = RenderSettings.Of(app);
        settings.AmbientColor = new Color(0.42f, 0.45f, 0.52f);
        settings.FogDensity = 0.01f;
        var sun = app.CreateObject("Sun");
        sun.Transform.Rotation = Mathx.Euler(45f, -30f, 0f);
        sun.AddComponent<Light>().Intensity = 1.05f;

        var ground = app.CreateObject("Street").AddComponent<MeshRenderer>();
        ground.Mesh = ProceduralMeshes.Plane(200f, 200f);
        ground.Material = new Material("Asphalt", new Color(0.2f, 0.21f, 0.24f));
        Color[] houseColours = [new(0.55f, 0.36f, 0.3f), new(0.32f, 0.42f, 0.55f), new(0.6f, 0.55f, 0.42f), new(0.35f, 0.5f, 0.4f)];
        var house = ProceduralMeshes.Box(Vector3.One);
        for (var i = 0; i < 9; i++)
        {
            var block = app.CreateObject($"House {i + 1}");
            // The remainder is taken in whole numbers before 6 is added. As 37 leaves 1 when
            // divided by 9, the heights climb by one from house to house: 6, 7, 8, up to 14.
            var height = 6f + i * 37 % 9;
            // Half the height lifts the centred box so that it stands on the ground. Steps of 10
            // with houses 8 wide leave gaps of 2, and the remainder sets each house between 0 and
            // 6 further back: the first at 32, the second at 38, the third at 37.
            block.Transform.Position = new Vector3(-40f + i * 10f, height * 0.5f, 32f + i * 13 % 7);
            block.Transform.LocalScale = new Vector3(8f, height, 8f);
            var r = block.AddComponent<MeshRenderer>();
            // All the houses share one unit cube, and the object's scale gives each its size, so a
            // change to this mesh changes every house.
            r.Mesh = house;
            r.Material = new Material($"House {i + 1}", houseColours[i % houseColours.Length]);
        }

        var figure = ProceduralMeshes.Capsule(0.35f, 1.8f, 14, 8);
        // The height of 0.9 is half the capsule's 1.8, which puts the feet on the ground.
        Vector3[] people = [new(-10f, 0.9f, 18f), new(-1.5f, 0.9f, 17f), new(7.5f, 0.9f, 18.5f)];
        for (var i = 0; i < people.Length; i++)
        {
            var person = app.CreateObject($"Pedestrian {i + 1}");
            person.Transform.Position = people[i];
            var r = person.AddComponent<MeshRenderer>();
            r.Mesh = figure;
            r.Material = new Material($"Pedestrian {i + 1}", i == 1 ? new Color(0.85f, 0.62f, 0.2f) : new Color(0.6f, 0.62f, 0.7f));
            // The middle pedestrian is the taxi customer: low health, so the bar turns red, and
            // the extra ring. The other two show the healthy colour.
            FloatingBar(person.Transform, i == 1 ? 0.35f : 0.8f, i == 1);
        }

        var cameraObject = app.CreateObject("Main Camera");
        cameraObject.Tag = RenderWorld.MainCameraTag;
        // From first-floor height, tilted up: the pedestrians far down the street and their floating bars land in
        // the band below the menu panels.
        cameraObject.Transform.Position = new Vector3(0f, 4f, -10f);
        // The target is 4.07 higher than the camera and 20 ahead, an upward tilt of about 11.5
        // degrees. Changing either point moves the pedestrians out of the band the panels leave
        // free.
        cameraObject.Transform.LookAt(new Vector3(0f, 8.07f, 10f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.FarClipPlane = 250f;

        // A model on a turntable far off to the side, seen only by the preview camera.
        var spinner = app.CreateObject("Preview Model");
        // The centre at 1 puts the underside of the 1.4 box at 0.3, just clear of the plinth's top
        // at 0.2. The plinth is a separate object, so turning the model leaves it still.
        spinner.Transform.Position = new Vector3(200f, 1f, 200f);
        var model = spinner.AddComponent<MeshRenderer>();
        model.Mesh = ProceduralMeshes.Box(new Vector3(1.4f, 1.4f, 1.4f));
        model.Material = new Material("Preview", Accent);
        var plinth = app.CreateObject("Preview Plinth");
        plinth.Transform.Position = new Vector3(200f, 0.1f, 200f);
        var plinthRenderer = plinth.AddComponent<MeshRenderer>();
        plinthRenderer.Mesh = ProceduralMeshes.Cylinder(1.6f, 0.2f, 24);
        plinthRenderer.Material = new Material("Plinth", new Color(0.3f, 0.32f, 0.38f));
        var texture = new RenderTexture("Gallery Preview", 384, 216);
        var previewCamera = app.CreateObject("Preview Camera");
        previewCamera.Transform.Position = new Vector3(200f, 2.6f, 196f);
        previewCamera.Transform.LookAt(new Vector3(200f, 1f, 200f));
        var pc = previewCamera.AddComponent<Camera>();
        // Sends this camera's picture to the texture instead of the window; the text panel shows
        // that same texture in a RawImage.
        pc.TargetTexture = texture;
        pc.Depth = -10f;
        // The street reaches 100 from the origin on each side, so nothing lies behind the model at
        // 200, and this colour fills the rest of the picture.
        pc.ClearFlags = CameraClear.SolidColor;
        pc.BackgroundColor = new Color(0.1f, 0.12f, 0.17f);
        pc.FarClipPlane = 30f;
        return (spinner.Transform, texture);
    }

    /// <summary>A health bar floating over a pedestrian on a world-space canvas; the taxi customer also gets a ring.</summary>
    private static void FloatingBar(Transform person, float health, bool waitingForTaxi)
    {
        var canvas = UiFactory.CreateCanvas("Health Canvas", 0, new Vector2(120f, 16f), RenderMode.WorldSpace, person);
        // Measured from the pedestrian's centre at 0.9, so the bar hangs at 2.2, which is 0.4
        // above the head.
        canvas.Transform.LocalPosition = new Vector3(0f, 1.3f, 0f);
        // Turns canvas units into metres: 120 by 16 units become a bar about 2.04 wide and 0.27
        // high.
        canvas.Transform.LocalScale = new Vector3(0.017f);
        var back = UiFactory.CreatePanel("Back", canvas.Transform, Color.FromBytes(10, 12, 18, 200), 8f);
        back.RaycastTarget = false;
        var fill = UiFactory.CreateStretched("Fill", canvas.Transform, 3f, 3f, 3f, 3f).SceneObject.AddComponent<Image>();
        // Below half the bar is red: 0.35 gives red, 0.8 the good colour. Exactly 0.5 still counts
        // as good.
        fill.Color = health < 0.5f ? Color.FromBytes(255, 107, 107) : Good;
        fill.CornerRadius = 5f;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = health;
        if (waitingForTaxi)
        {
            var ring = UiFactory.CreateCanvas("Taxi Ring", 0, new Vector2(60f, 60f), RenderMode.WorldSpace, person);
            // The bar ends 1.02 from the centre and the ring, 60 units or 1.02 across, begins at
            // 1.24, so the two stand side by side with a gap of about 0.2.
            ring.Transform.LocalPosition = new Vector3(1.75f, 1.3f, 0f);
            ring.Transform.LocalScale = new Vector3(0.017f);
            var ringBack = UiFactory.CreatePanel("Ring Back", ring.Transform, Color.FromBytes(10, 12, 18, 180));
            ringBack.RingThickness = 9f;
            var ringFill = UiFactory.CreatePanel("Ring Fill", ring.Transform, Accent);
            ringFill.RingThickness = 9f;
            ringFill.Type = ImageType.Filled;
            ringFill.FillMethod = FillMethod.Radial360;
            ringFill.FillOrigin = 2;
            ringFill.FillAmount = 0.62f;
        }
    }

    private static void BuildHeader(Transform root, GalleryController controller)
    {
        // The anchors run from the left edge to the right one with no extra width, so the band
        // covers the whole canvas even when that is wider than the reference. The header's
        // contents stay in a block of the fixed reference width.
        var band = UiFactory.CreateRect("Header Band", root, Vector2.Zero, new Vector2(0f, 112f), new Vector2(0f, 1f),
            new Vector2(1f, 1f), new Vector2(0.5f, 1f)).SceneObject.AddComponent<Image>();
        band.Color = Color.FromBytes(8, 10, 16, 200);
        band.RaycastTarget = false;
        var header = Place("Header", root, 0f, 0f, Reference.X, 110f).Transform;
        var bar = Place("Title Bar", header, 40f, 30f, 8f, 52f).SceneObject.AddComponent<Image>();
        bar.Color = Accent;
        bar.CornerRadius = 4f;
        Label("Title", header, "界面组件展示", 62f, 22f, 420f, 50f, 42f, TextPrimary);
        Label("Subtitle", header, "UI 工具包 · 全部控件与状态", 64f, 72f, 520f, 30f, 21f, TextSecondary);
        var chip = PanelAt("Status Chip", header, 860f, 26f, 700f, 40f);
        chip.CornerRadius = 20f;
        // Kept by the controller, to which the widgets' listeners report their clicks.
        controller.Status = Label("Status", chip.Transform, "已选中：无", 20f, 0f, 660f, 40f, 20f, TextPrimary);
        Label("Hints", header, "方向键 / WASD / 手柄：导航    Enter / 空格 / A：确认    Esc / B：返回", 860f, 72f, 700f, 30f, 19f,
            TextSecondary, TextAnchor.MiddleRight);
    }

    /// <summary>
    /// Builds the button states, toggles and volume slider, and returns the start button for Build
    /// to use as the first selection.
    /// </summary>
    private static Engine.UI.Button BuildButtonsPanel(Transform root, GalleryController controller)
    {
        var panel = PanelAt("Controls Panel", root, 40f, 118f, 500f, 652f).Transform;
        Heading(panel, "按钮", 24f, 18f, 200f);
        string[] states = ["普通", "高亮", "按下", "选中", "禁用"];
        var colours = SurfaceColors;
        // Must stay in the same order as the state names above, since the loop pairs the two by
        // index.
        Color[] tints = [colours.Normal, colours.Highlighted, colours.Pressed, colours.Selected, colours.Disabled];
        for (var i = 0; i < states.Length; i++)
        {
            var demo = Button($"State {states[i]}", panel, states[i], 24f + i * 92f, 62f, 84f, 40f, fontSize: 19f);
            // These five are still samples. Without a transition the button does not replace the
            // tint given below, and without navigation the keyboard and gamepad pass over them.
            demo.Transition = Transition.None;
            demo.Interactable = i != 4;
            demo.Navigation = NavigationMode.None;
            demo.TargetGraphic!.Tint = tints[i];
            if (i == 3)
            {
                // The cast relies on the helper giving its buttons an Image as target graphic;
                // another kind of graphic would throw here.
                var outline = (Image)demo.TargetGraphic;
                outline.OutlineWidth = 2.5f;
                outline.OutlineColor = Accent;
            }
            if (i == 4)
            {
                // The tint colours the button's target graphic and not its label, so the label of
                // a disabled button is dimmed by hand.
                demo.GetComponentInChildren<Text>()!.Color = TextSecondary;
            }
        }

        var start = Button("Start", panel, "开始游戏", 24f, 116f, 452f, 60f, primary: true, fontSize: 28f);
        start.OnClick.AddListener(() => controller.Clicked("开始游戏"));
        var settings = Button("Settings", panel, "设置", 24f, 188f, 221f, 52f);
        settings.OnClick.AddListener(() => controller.Clicked("设置"));
        var shop = Button("Shop", panel, "商店 Shop", 255f, 188f, 221f, 52f);
        shop.OnClick.AddListener(() => controller.Clicked("商店 Shop"));
        var hold = Button("Hold", panel, "按住连发 +1", 24f, 252f, 221f, 52f);
        hold.HoldToRepeat = true;
        // Holding the button waits 0.35 seconds, then repeats every 0.08, about 12 times a second.
        // The first delay keeps a normal click from counting twice.
        hold.RepeatDelaySeconds = 0.35f;
        hold.RepeatIntervalSeconds = 0.08f;
        hold.OnClick.AddListener(controller.Increment);
        controller.Counter = Label("Counter", panel, "计数 0", 268f, 252f, 208f, 52f, 24f, TextPrimary);
        var locked = Button("Locked", panel, "已锁定 · Locked", 24f, 316f, 452f, 48f);
        locked.Interactable = false;
        locked.GetComponentInChildren<Text>()!.Color = TextSecondary;

        Heading(panel, "开关", 24f, 380f, 200f);
        Label("Quality Caption", panel, "画质", 24f, 424f, 70f, 38f, 21f, TextSecondary);
        var quality = panel.SceneObject.AddComponent<ToggleGroup>();
        string[] levels = ["低", "中", "高"];
        for (var i = 0; i < levels.Length; i++)
        {
            // A fresh local for each pass, so that each listener keeps its own level. The loop
            // variable is shared by all passes, and a listener reading it later would see its
            // final value.
            var level = levels[i];
            var t = Toggle($"Quality {level}", panel, level, 94f + i * 128f, 424f, 118f, 38f, quality);
            t.SetIsOnWithoutNotify(i == 2);
            t.OnValueChanged.AddListener(on =>
            {
                // Picking one level also switches the former one off, which raises the event on
                // that toggle as well. The test lets just the newly chosen level report itself.
                if (on)
                {
                    controller.Clicked($"画质 {level}");
                }
            });
        }
        // An empty object to carry the second group, which may be switched off altogether, apart
        // from the quality group on the panel itself.
        var markersObject = Place("Markers", panel, 0f, 0f, 1f, 1f).SceneObject;
        var markers = markersObject.AddComponent<ToggleGroup>();
        markers.AllowSwitchOff = true;
        var missions = Toggle("Mission Markers", panel, "任务标记", 24f, 472f, 218f, 38f, markers);
        missions.SetIsOnWithoutNotify(true);
        Toggle("Shop Markers", panel, "商店标记", 258f, 472f, 218f, 38f, markers);
        Label("Markers Caption", panel, "（同组互斥，可全部关闭）", 24f, 512f, 452f, 24f, 17f, TextSecondary);
        var sloMo = Toggle("Slow Motion", panel, "慢动作 Slow-mo", 24f, 540f, 452f, 38f);
        sloMo.SetIsOnWithoutNotify(true);
        // Belongs to no group, so both directions are the user's own choice and both are reported.
        sloMo.OnValueChanged.AddListener(on => controller.Clicked(on ? "慢动作 开" : "慢动作 关"));

        Label("Volume Caption", panel, "音乐音量", 24f, 590f, 120f, 40f, 21f, TextSecondary);
        var volumeValue = Label("Volume Value", panel, "70%", 410f, 590f, 66f, 40f, 21f, Accent, TextAnchor.MiddleRight);
        var slider = UiFactory.CreateSlider("Volume", panel, Vector2.Zero, new Vector2(250f, 34f), Track, Accent, TextPrimary);
        // The slider is created at zero and then anchored and pivoted at the panel's top left,
        // which makes its position read like the others: 150 across, 593 down. At 34 high it is
        // centred on the 40-high caption that starts at 590.
        slider.RectTransform.AnchorMin = slider.RectTransform.AnchorMax = slider.RectTransform.Pivot = new Vector2(0f, 1f);
        slider.RectTransform.AnchoredPosition = new Vector2(150f, -593f);
        slider.Colors = new ColorBlock(Color.White, AccentBright, AccentDeep, AccentBright, SurfaceDisabled, 1f, 0.08f);
        slider.WholeNumbers = true;
        // Set before the value, so that 70 lies inside the range when it is assigned.
        slider.MaxValue = 100f;
        slider.Value = 70f;
        // Added after the starting value is set, so that assignment does not reach the label. The
        // label's first text of 70% is written by hand and has to change together with the value.
        slider.OnValueChanged.AddListener(v => volumeValue.Content = $"{v:0}%");
        return start;
    }

    private static void BuildListPanel(Transform root, GalleryController controller)
    {
        var panel = PanelAt("List Panel", root, 556f, 118f, 488f, 652f).Transform;
        Heading(panel, "任务列表", 24f, 18f, 300f);
        Label("List Count", panel, $"共 {ListEntries} 项", 300f, 18f, 164f, 36f, 20f, Accent, TextAnchor.MiddleRight);
        var scroll = UiFactory.CreateScrollView("Mission List", panel, Vector2.Zero, new Vector2(440f, 570f), Color.Clear, 8f,
            new Padding(0f, 0f, 0f, 0f));
        var scrollRect = scroll.GetComponent<RectTransform>()!;
        scrollRect.AnchorMin = scrollRect.AnchorMax = scrollRect.Pivot = new Vector2(0f, 1f);
        scrollRect.AnchoredPosition = new Vector2(20f, -66f);
        var content = scroll.Content!;
        for (var i = 0; i < ListEntries; i++)
        {
            // Counts from 1 for display, and as a local of the loop body it gives each listener
            // its own number.
            var n = i + 1;
            var entry = Button($"Entry {n:000}", content.Transform, string.Empty, 0f, 0f, 440f, 62f);
            // The buttons are all created at position zero; the scroll content arranges them, and
            // this element tells it how high each row should be.
            var element = entry.SceneObject.AddComponent<LayoutElement>();
            element.PreferredHeight = 62f;
            var label = entry.GetComponentInChildren<Text>()!;
            // Insets from the left and right edges of the 440-wide row: the title runs from 78 to
            // 330, between the number on the left and the reward on the right.
            label.RectTransform.Stretch(78f, 0f, 110f, 0f);
            label.Alignment = TextAnchor.MiddleLeft;
            label.FontSize = 21f;
            label.HorizontalOverflow = HorizontalWrapMode.Overflow;
            // The amount runs from 2 to 24, and the remainder is taken before 2 is added. The
            // second entry has 7 over, giving 9, and so asks for 9 kilometres by taxi.
            label.Content = string.Format(System.Globalization.CultureInfo.InvariantCulture, Missions[i % Missions.Length], 2 + i * 7 % 23);
            var number = UiFactory.CreateText("Number", entry.Transform, $"#{n:000}", 20f, Accent, TextAnchor.MiddleLeft);
            number.RectTransform.Stretch(18f, 0f, 360f, 0f);
            // The dollar sign before the brace is printed; the braces hold the sum. Rewards run
            // from 50 to 449: the second entry pays 87, and the twelfth wraps round (407 leaves 7)
            // to 57.
            var reward = UiFactory.CreateText("Reward", entry.Transform, $"<color=#FFD36B>${50 + i * 37 % 400}</color>", 21f, TextPrimary,
                TextAnchor.MiddleRight);
            reward.RectTransform.Stretch(320f, 0f, 18f, 0f);
            var title = label.Content;
            entry.OnClick.AddListener(() => controller.Clicked($"#{n:000} {title}"));
        }

        var track = Place("Scroll Track", panel, 470f, 70f, 5f, 562f).SceneObject.AddComponent<Image>();
        track.Color = Track;
        track.CornerRadius = 2.5f;
        track.RaycastTarget = false;
        // Stretched across the track's width and hung from its top, so its vertical offset alone
        // sets where it stands. The controller receives it together with the scroll view.
        var thumb = UiFactory.CreateRect("Scroll Thumb", track.Transform, Vector2.Zero, new Vector2(0f, 60f),
            new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f));
        var thumbImage = thumb.SceneObject.AddComponent<Image>();
        thumbImage.Color = Accent;
        thumbImage.CornerRadius = 2.5f;
        thumbImage.RaycastTarget = false;
        controller.List = scroll;
        controller.ScrollThumb = thumb;
    }

    private static void BuildTextPanel(Transform root, GalleryController controller, RenderTexture preview)
    {
        var panel = PanelAt("Text Panel", root, 1060f, 118f, 500f, 652f).Transform;
        Heading(panel, "文本", 24f, 18f, 200f);
        var paragraph = Label("Long Text", panel, LongText, 24f, 62f, 452f, 116f, 21f, TextPrimary, TextAnchor.UpperLeft);
        paragraph.LineSpacing = 1.05f;
        Label("Mixed Text", panel, MixedText, 24f, 184f, 452f, 56f, 21f, TextPrimary, TextAnchor.UpperLeft);
        Label("Rich Text", panel, RichLine, 24f, 244f, 452f, 30f, 21f, TextPrimary);
        Label("Bad Tags", panel, BadTagLine, 24f, 278f, 452f, 30f, 18f, TextSecondary);

        Heading(panel, "填充与预览", 24f, 322f, 300f);
        Label("Health Caption", panel, "生命值", 24f, 362f, 120f, 30f, 20f, TextSecondary);
        Label("Health Value", panel, "72 / 100", 356f, 362f, 120f, 30f, 20f, Good, TextAnchor.MiddleRight);
        var healthBack = Place("Health Back", panel, 24f, 396f, 452f, 16f).SceneObject.AddComponent<Image>();
        healthBack.Color = Track;
        healthBack.CornerRadius = 8f;
        var health = UiFactory.CreatePanel("Health Fill", healthBack.Transform, Good, 8f);
        health.Type = ImageType.Filled;
        // The caption above says 72 / 100 in fixed text; the two are not linked and must be
        // changed together.
        health.FillAmount = 0.72f;

        var ringRect = Place("Countdown", panel, 24f, 428f, 104f, 104f);
        var ringBack = ringRect.SceneObject.AddComponent<Image>();
        ringBack.Color = Track;
        ringBack.RingThickness = 10f;
        // White leaves the sprite's own amber unchanged, since the image colour tints the texture.
        // The grey ring behind needs no sprite: it is drawn through its ring thickness.
        var ring = UiFactory.CreatePanel("Countdown Fill", ringRect.Transform, Color.White);
        ring.Sprite = RingSprite();
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = 2;
        controller.Ring = ring;
        controller.RingLabel = UiFactory.CreateText("Countdown Seconds", ringRect.Transform, "12", 32f, TextPrimary);
        Label("Countdown Caption", panel, "倒计时", 24f, 536f, 104f, 26f, 18f, TextSecondary, TextAnchor.MiddleCenter);

        var frame = Place("Preview Frame", panel, 152f, 428f, 324f, 134f).SceneObject.AddComponent<Image>();
        frame.Sprite = FrameSprite();
        frame.Type = ImageType.Sliced;
        // The inset of 4 keeps the picture off the frame's rim, which is about 3 pixels wide.
        var raw = UiFactory.CreateStretched("Preview", frame.Transform, 4f, 4f, 4f, 4f).SceneObject.AddComponent<RawImage>();
        raw.Texture = preview;
        raw.RaycastTarget = false;
        // Starts at 536 and ends at 562, level with the frame's lower edge, so it lies over the
        // picture and has to be created after it.
        Label("Preview Caption", panel, "摄像机预览 RawImage", 152f, 536f, 324f, 26f, 18f, TextSecondary, TextAnchor.MiddleCenter);

        Label("Size Caption", panel, "界面大小", 24f, 580f, 100f, 38f, 20f, TextSecondary);
        var sizes = panel.SceneObject.AddComponent<ToggleGroup>();
        (string Label, float Factor)[] options = [("很小", 1.75f), ("小", 1.5f), ("中", 1.0f), ("大", 0.8f)];
        for (var i = 0; i < options.Length; i++)
        {
            var (label, factor) = options[i];
            var t = Toggle($"Size {label}", panel, label, 118f + i * 90f, 580f, 84f, 38f, sizes);
            // The exact comparison holds because the table uses the same constant. It starts on
            // the size that matches the unscaled reference; if no option had a factor of 1, none
            // would start switched on.
            t.SetIsOnWithoutNotify(factor == 1.0f);
            t.OnValueChanged.AddListener(on =>
            {
                if (on)
                {
                    controller.SetInterfaceSize(factor);
                    controller.Clicked($"界面大小 {label}");
                }
            });
        }
    }

    /// <summary>A dark frame with an amber rim for nine-slicing: 12-pixel borders keep the rim even at any size.</summary>
    private static Sprite FrameSprite()
    {
        const int size = 32;
        var texture = new Texture2D("Gallery Frame", size, size) { Repeat = false };
        // Pixel indices run from 0 to 31, so the middle is 15.5 and the shape comes out the same
        // on all sides.
        var centre = new Vector2((size - 1) * 0.5f);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Distance inside a rounded square of corner radius 10.
                var d = Vector2.Abs(new Vector2(x, y) - centre) - new Vector2(centre.X - 10f);
                // Negative inside the shape, zero on its edge, positive outside. Halfway up the
                // left side, d is (10, -5), which gives 10 - 10 = 0; in the corner pixel d is (10,
                // 10), which gives 14.1 - 10 = 4.1, so the corner is cut round.
                var outside = Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f) - 10f;
                // Fades the edge over one pixel: a distance of 0 gives half opacity, -0.5 or less
                // full, 0.5 or more none.
                var edge = Math.Clamp(0.5f - outside, 0f, 1f);
                // Along a straight side the first three pixels have distances 0, -1 and -2 and
                // take the accent; the fourth, at -3, is already the dark fill.
                var rim = outside > -2.5f ? Accent : Color.FromBytes(8, 10, 16);
                texture.SetPixel(x, y, rim.WithAlpha(edge));
            }
        }
        texture.Apply();
        return Sprite.Whole(texture, new Vector4(12f));
    }

    /// <summary>An amber ring drawn into a texture, so the countdown shows a sprite filled radially.</summary>
    private static Sprite RingSprite()
    {
        const int size = 96;
        var texture = new Texture2D("Gallery Ring", size, size) { Repeat = false };
        var centre = new Vector2((size - 1) * 0.5f);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var r = Vector2.Distance(new Vector2(x, y), centre);
                // Takes the smaller distance to the outer radius of 48 and the inner one of 38,
                // with half a pixel added to soften both edges. A radius of 43 gives 5.5, clamped
                // to 1; 38 gives 0.5; 30 gives -7.5, clamped to 0.
                var alpha = Math.Clamp(Math.Min(size * 0.5f - r, r - (size * 0.5f - 10f)) + 0.5f, 0f, 1f);
                texture.SetPixel(x, y, Accent.WithAlpha(alpha));
            }
        }
        texture.Apply();
        return Sprite.Whole(texture);
    }

    /// <summary>
    /// Builds the quit dialog and hands it to the controller, which shows and closes it. Returns
    /// the canvas transform so that Build can add the selection frame last.
    /// </summary>
    private static Transform BuildPopup(GalleryController controller)
    {
        var canvas = UiFactory.CreateCanvas("Popup Canvas", 10, Reference);
        // Switched off before its contents are made, so the dialog is hidden when the gallery
        // opens.
        canvas.SceneObject.SetActive(false);
        controller.PopupScaler = canvas.GetComponent<CanvasScaler>();
        // The dialog and a margin round it always fit the window.
        controller.PopupScaler!.MinimumCanvasSize = new Vector2(700f, 380f);
        // Dark enough that the screen behind does not compete with the question.
        var dim = UiFactory.CreatePanel("Dim", canvas.Transform, Color.FromBytes(4, 6, 10, 225));
        // Makes the dimmed backdrop a button, so a click beside the dialog closes it. It must come
        // before the dialog box, which then lies above it. It has no transition and no navigation,
        // so it neither changes colour under the pointer nor takes the selection.
        var closer = dim.SceneObject.AddComponent<Engine.UI.Button>();
        closer.Transition = Transition.None;
        closer.Navigation = NavigationMode.None;
        closer.OnClick.AddListener(controller.ClosePopup);
        // At 620 by 290 it leaves margins of 40 and 45 inside the minimum canvas of 700 by 380.
        // Enlarging the box means raising that minimum as well.
        var box = UiFactory.CreateImage("Dialog", canvas.Transform, Color.FromBytes(22, 27, 40, 255), Vector2.Zero, new Vector2(620f, 290f), 20f);
        box.OutlineWidth = 2f;
        box.OutlineColor = Color.FromBytes(255, 179, 64, 90);
        Label("Dialog Title", box.Transform, "退出画廊？", 40f, 30f, 540f, 50f, 34f, TextPrimary);
        Label("Dialog Body", box.Transform, "按「确定退出」关闭窗口；按「取消」、Esc 或点击对话框外面返回画廊。", 40f, 92f, 540f, 70f, 21f,
            TextSecondary, TextAnchor.UpperLeft);
        var cancel = Button("Dialog Cancel", box.Transform, "取消", 40f, 200f, 260f, 56f);
        cancel.OnClick.AddListener(controller.ClosePopup);
        var quit = Button("Dialog Quit", box.Transform, "确定退出", 320f, 200f, 260f, 56f, primary: true);
        quit.OnClick.AddListener(controller.QuitGallery);
        controller.Popup = canvas.SceneObject;
        // The default is the cancel button, the choice that leaves the gallery open.
        controller.PopupDefault = cancel.SceneObject;
        return canvas.Transform;
    }
}
