using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Tweening;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Core.Messaging;
using Vellmoor.Game.Core.States;
using Color = Vellmoor.Engine.Rendering.Color;

namespace Vellmoor.Game.UI;

/// <summary>
/// The notification feed: short texts shown one at a time, each floating down and fading after a pause. The next
/// starts <see cref="textFloatStartDelay"/> + 0.5 s of game time after the previous one, so the feed waits while
/// the game is paused.
/// </summary>
public sealed class NotificationTextPresenter : Component
{
    /// <summary>Game seconds between one notification's float and the next one's start, beyond the start delay.</summary>
    public const float NextNotificationGapSeconds = 0.5f;

    /// <summary>Template: an image with a text child.</summary>
    public Image? floatingTextInstance;
    public float textFloatDuration = 1.6f;
    public float textFloatDistance = 60f;
    public float textFloatStartDelay = 1.2f;

    private readonly Queue<(string Text, Color Colour)> notificationQueue = new();
    private bool showingNotification;

    public int QueuedCount => notificationQueue.Count;

    public void ShowNotification(string text, Color colour) => notificationQueue.Enqueue((text, colour));

    protected override void OnEnable()
    {
        GlobalHub.Connect<string>(Messages.ShowNotificationText, OnShowNotificationText);
        GlobalHub.Connect<NotificationData>(Messages.ShowNotificationTextWithColor, OnShowNotificationTextWithColor);
        Presenters.SetActive(floatingTextInstance?.SceneObject, false);
    }

    protected override void OnDisable()
    {
        GlobalHub.Disconnect<string>(Messages.ShowNotificationText, OnShowNotificationText);
        GlobalHub.Disconnect<NotificationData>(Messages.ShowNotificationTextWithColor, OnShowNotificationTextWithColor);
        // A gap timer that dies with the component would hold the feed for ever.
        showingNotification = false;
    }

    private void OnShowNotificationText(string text) => ShowNotification(text, Color.White);

    private void OnShowNotificationTextWithColor(NotificationData data) => ShowNotification(data.Text, data.Color);

    protected override void Update()
    {
        if (notificationQueue.Count == 0 || showingNotification || floatingTextInstance is not { IsAlive: true } template)
        {
            return;
        }
        showingNotification = true;
        var (content, colour) = notificationQueue.Dequeue();
        var copy = App.Instantiate(template.SceneObject, parent: template.Transform.Parent);
        var background = copy.GetComponent<Image>()!;
        var text = copy.GetComponentInChildren<Text>(includeInactive: true);
        if (text is not null)
        {
            text.Content = content;
            text.Color = colour;
        }
        copy.Transform.SetAsLastSibling();
        copy.SetActive(true);
        var rect = copy.GetComponent<RectTransform>()!;
        var tweens = App.Tweens();
        if (text is not null)
        {
            tweens.ToAlpha(() => text.Color, c => text.Color = c, 0f, textFloatDuration).SetEase(Ease.Linear)
                .SetDelay(textFloatStartDelay).SetRealTime().SetTarget(copy);
        }
        tweens.ToAlpha(() => background.Color, c => background.Color = c, 0f, textFloatDuration).SetEase(Ease.Linear)
            .SetDelay(textFloatStartDelay).SetRealTime().SetTarget(copy);
        var end = rect.AnchoredPosition - new Vector2(0f, textFloatDistance);
        tweens.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, end, textFloatDuration).SetEase(Ease.Linear)
            .SetDelay(textFloatStartDelay).SetRealTime().SetTarget(copy).OnComplete(() => App.Destroy(copy));
        Invoke(() => showingNotification = false, textFloatStartDelay + NextNotificationGapSeconds);
    }
}
