using System.Globalization;
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Tweening;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Core.States;

namespace Vellmoor.Game.Missions;

/// <summary>
/// The small card that slides in whenever a mission makes progress: its title and progress, or its completed mark.
/// Toasts wait in a queue that holds each mission once; news of the mission on screen cuts its toast and shows it
/// again from the start. One toast takes 2.8 s by default. The toaster runs on real time like the rest of the
/// interface, so a pause or slow motion neither freezes nor stretches it.
/// </summary>
public sealed class MissionToaster : Component
{
    public const float QueueCheckInterval = 0.1f;
    public const float BackOvershoot = 1.70158f;

    public float _animDuration = 0.4f;
    public float _animPauseDuration = 1f;
    public RectTransform? toastRect;
    public Slider? _progressSlider;
    public Text? _sliderText;
    public SceneObject? _completedObject;
    public Text? _titleText;
    public Vector2 _showPosition;
    public Vector2 _hidePosition;

    /// <summary>Titles of the missions' kinds; set by the scene.</summary>
    public MissionManager? missionManager;

    private readonly List<MissionData> _missionShowQueue = [];
    private MissionData? _currentShownMission;
    private float nextQueueCheckRealTime;
    private float showEndsRealTime;
    private float slideOutRealTime;
    private bool slidOut;
    private Tween? slide;

    public MissionData? CurrentShownMission => _currentShownMission;

    public IReadOnlyList<MissionData> Queue => _missionShowQueue;

    /// <summary>Seconds one toast takes, slide and pause in and out.</summary>
    public float ToastSeconds => 2f * (_animDuration + _animPauseDuration);

    /// <summary>Queues a toast for <paramref name="mission"/>, after the others; the one on screen is cut short first.</summary>
    public void ShowToaster(MissionData mission)
    {
        if (mission is null)
        {
            return;
        }
        if (ReferenceEquals(_currentShownMission, mission))
        {
            EndShow();
        }
        _missionShowQueue.Remove(mission);
        _missionShowQueue.Add(mission);
    }

    protected override void OnEnable()
    {
        EndShow();
        nextQueueCheckRealTime = Time.RealTime + QueueCheckInterval;
    }

    protected override void OnDisable() => EndShow();

    private void EndShow()
    {
        slide?.Kill();
        slide = null;
        _currentShownMission = null;
        if (toastRect is { IsAlive: true } rect)
        {
            rect.AnchoredPosition = _hidePosition;
        }
    }

    protected override void Update()
    {
        var now = Time.RealTime;
        if (_currentShownMission is not null)
        {
            if (!slidOut && now >= slideOutRealTime)
            {
                slidOut = true;
                Slide(_hidePosition, Ease.InBack);
            }
            if (now >= showEndsRealTime)
            {
                _currentShownMission = null;
                slide = null;
                nextQueueCheckRealTime = now + QueueCheckInterval;
            }
            return;
        }
        if (now < nextQueueCheckRealTime)
        {
            return;
        }
        nextQueueCheckRealTime = now + QueueCheckInterval;
        if (_missionShowQueue.Count > 0)
        {
            var mission = _missionShowQueue[0];
            _missionShowQueue.RemoveAt(0);
            Show(mission, now);
        }
    }

    private void Show(MissionData mission, float now)
    {
        _currentShownMission = mission;
        var done = mission.CurrentProgress >= mission.TotalProgress;
        Presenters.SetActive(_completedObject, done);
        Presenters.SetActive(_progressSlider?.SceneObject, !done);
        _progressSlider?.SetValueWithoutNotify(mission.ProgressFraction);
        if (_sliderText is { IsAlive: true } progress)
        {
            progress.Content = string.Format(CultureInfo.InvariantCulture, MissionItemComponentView.ProgressFormat,
                mission.CurrentProgress, mission.TotalProgress);
        }
        if (_titleText is { IsAlive: true } title)
        {
            title.Content = missionManager?.ConfigOf(mission)?.Title ?? "";
        }
        var hold = _animDuration + _animPauseDuration;
        slidOut = false;
        slideOutRealTime = now + hold;
        showEndsRealTime = now + 2f * hold;
        Slide(_showPosition, Ease.OutBack);
    }

    private void Slide(Vector2 to, Ease ease)
    {
        if (toastRect is not { IsAlive: true } rect)
        {
            return;
        }
        slide?.Kill();
        slide = App.Tweens().To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, to, _animDuration)
            .SetEase(ease, BackOvershoot).SetRealTime().SetTarget(this);
    }
}
