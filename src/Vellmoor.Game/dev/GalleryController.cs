using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.UI;

namespace Vellmoor.Game.Dev;

/// <summary>
/// Keeps the gallery's read-outs live: what is selected and was last clicked, the hold-to-repeat counter, the
/// countdown ring, the list's scroll thumb, the spinning preview model, and the quit pop-up that cancel opens
/// and closes (restoring the selection it took over).
/// </summary>
internal sealed class GalleryController : Component
{
    private const float CountdownSeconds = 12f;
    private string lastClicked = "无";
    private SceneObject? selectedBeforePopup;
    private int count;

    public EventSystem? Events { get; set; }

    public Text? Status { get; set; }

    public Text? Counter { get; set; }

    public Image? Ring { get; set; }

    public Text? RingLabel { get; set; }

    public ScrollRect? List { get; set; }

    public RectTransform? ScrollThumb { get; set; }

    public Transform? Spinner { get; set; }

    public SceneObject? Popup { get; set; }

    public SceneObject? PopupDefault { get; set; }

    public CanvasScaler? Scaler { get; set; }

    /// <summary>The pop-up's own canvas scaler: it follows the interface size as the main one does.</summary>
    public CanvasScaler? PopupScaler { get; set; }

    /// <summary>The screen behind the pop-up: its controls are shut off while the pop-up is open.</summary>
    public CanvasGroup? MainGroup { get; set; }

    public Vector2 BaseResolution { get; set; } = new(1600f, 900f);

    public string LastClicked => lastClicked;

    public int Count => count;

    /// <summary>Records a click for the read-out and the log (the end-to-end test follows the log).</summary>
    public void Clicked(string what)
    {
        lastClicked = what;
        Engine.Logging.Log.Info($"Gallery click: {what}");
    }

    public void Increment()
    {
        count++;
        lastClicked = "按住连发";
    }

    /// <summary>Multiplies the reference resolution, as the interface-size setting does (larger = smaller UI).</summary>
    public void SetInterfaceSize(float factor)
    {
        foreach (var scaler in new[] { Scaler, PopupScaler })
        {
            if (scaler is not null)
            {
                scaler.ReferenceResolution = BaseResolution * factor;
            }
        }
    }

    public void OpenPopup()
    {
        if (Popup is null || Popup.ActiveSelf)
        {
            return;
        }
        selectedBeforePopup = Events?.Selected;
        Popup.SetActive(true);
        Engine.Logging.Log.Info("Gallery pop-up opened");
        if (MainGroup is not null)
        {
            MainGroup.Interactable = false;
        }
        if (PopupDefault is not null)
        {
            Events?.SetSelected(PopupDefault);
        }
    }

    public void ClosePopup()
    {
        if (Popup is null || !Popup.ActiveSelf)
        {
            return;
        }
        Popup.SetActive(false);
        Engine.Logging.Log.Info("Gallery pop-up closed");
        if (MainGroup is not null)
        {
            MainGroup.Interactable = true;
        }
        Events?.SetSelected(selectedBeforePopup);
    }

    public void QuitGallery()
    {
        Clicked("确定退出");
        App.Quit();
    }

    protected override void OnEnable()
    {
        if (Events is not null)
        {
            Events.CancelPressed += OnCancel;
            Events.SelectionChanged += OnSelectionChanged;
        }
    }

    protected override void OnDisable()
    {
        if (Events is not null)
        {
            Events.CancelPressed -= OnCancel;
            Events.SelectionChanged -= OnSelectionChanged;
        }
    }

    private void OnSelectionChanged(SceneObject? selected) =>
        Engine.Logging.Log.Info($"Gallery selection: {(selected is null ? "none" : DisplayName(selected))} at frame {Time.FrameCount}");

    private void OnCancel()
    {
        if (Popup is { ActiveSelf: true })
        {
            ClosePopup();
        }
        else
        {
            OpenPopup();
        }
    }

    protected override void Update()
    {
        foreach (var scaler in new[] { Scaler, PopupScaler })
        {
            if (scaler is not null)
            {
                // Fit the whole layout on any window: match the width on narrower screens, the height on wider ones.
                var aspect = (float)App.ScreenWidth / Math.Max(1, App.ScreenHeight);
                scaler.MatchWidthOrHeight = aspect < BaseResolution.X / BaseResolution.Y ? 0f : 1f;
            }
        }
        if (Status is not null)
        {
            var selected = Events?.Selected;
            var name = selected is null ? "无" : DisplayName(selected);
            Status.Content = $"已选中：<color=#FFB340>{name}</color>    上次点击：<color=#FFB340>{lastClicked}</color>";
        }
        if (Counter is not null)
        {
            Counter.Content = $"计数  <color=#FFB340>{count}</color>";
        }
        var remaining = CountdownSeconds - Time.RealTime % CountdownSeconds;
        if (Ring is not null)
        {
            Ring.FillAmount = remaining / CountdownSeconds;
        }
        if (RingLabel is not null)
        {
            RingLabel.Content = $"{MathF.Ceiling(remaining):0}";
        }
        if (Spinner is not null)
        {
            Spinner.Rotate(new Vector3(0f, 40f * Time.UnscaledDeltaTime, 0f));
        }
        if (List is not null && ScrollThumb is not null && ScrollThumb.ParentRect is { } track)
        {
            var travel = track.Size.Y - ScrollThumb.Size.Y;
            var t = Math.Clamp(List.VerticalNormalizedPosition, 0f, 1f);
            ScrollThumb.AnchoredPosition = new Vector2(0f, -(1f - t) * travel);
        }
    }

    /// <summary>The label a player reads on the control, else its object name.</summary>
    private static string DisplayName(SceneObject obj)
    {
        var label = obj.Transform.Find("Label")?.SceneObject.GetComponent<Text>();
        return label is null ? obj.Name : RichText.StripTags(label.Content);
    }
}
