/*
 * Folds and opens a vertical group by changing only the height of its own rectangle; the rows
 * themselves are left as they are. Start measures and wires the header button to Toggle, which
 * animates between the two measured heights, while CollapseImmediately and ExpandImmediately
 * measure again and jump. Both ways first stop running tweens and end by setting collapsed, which
 * decides the next direction. Toggle does nothing until a measurement has found the rectangle.
 */
using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Tweening;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Core.Utilities;

namespace Vellmoor.Game.UI;

/// <summary>
/// A vertical group of rows under a header that folds to the header's height and opens to the height of its shown
/// rows when the header is clicked, turning the header's arrow, on real time.
/// </summary>
public sealed class CollapsibleGroup : Component
{
    public const float tweenDuration = 0.3f;
    public const Ease tweenEase = Ease.InSine;
    public static readonly Vector3 foldoutArrowCollapsedRotation = new(0f, 0f, 180f);
    public static readonly Vector3 foldoutArrowExpandedRotation = new(0f, 0f, 90f);

    public Button? button;
    public RectTransform? headerRectTransform;
    public RectTransform? foldoutArrowRectTransform;
    public bool collapsed;

    public RectTransform? rectTransform;
    public Vector2 originalSizeDelta;
    public float headerHeight;
    public float totalHeight;

    protected override void Start()
    {
        Measure();
        button?.OnClick.AddListener(Toggle);
    }

    /// <summary>Measured again before each immediate change, since rows may have been shown or hidden meanwhile.</summary>
    private void Measure()
    {
        rectTransform = SceneObject.GetComponent<RectTransform>();
        if (rectTransform is null)
        {
            return;
        }
        originalSizeDelta = rectTransform.SizeDelta;
        totalHeight = UtilityMethods.GetTotalHeightOfChildren(rectTransform);
        // An open group is fitted to its rows at once, while a folded one keeps its present
        // height.
        if (!collapsed)
        {
            SetHeight(totalHeight);
        }
        headerHeight = headerRectTransform?.Size.Y ?? 0f;
    }

    public void Toggle()
    {
        if (rectTransform is null)
        {
            return;
        }
        // A click during a turn starts the new one from the present height and angle; a tween left
        // running would go on writing the same values.
        StopTweens();
        var rect = rectTransform;
        // The state before the click picks the target: a folded group goes to totalHeight and 90
        // degrees, an open one to headerHeight and 180.
        var height = collapsed ? totalHeight : headerHeight;
        var arrow = collapsed ? foldoutArrowExpandedRotation : foldoutArrowCollapsedRotation;
        App.Tweens().To(() => rect.SizeDelta, v => rect.SizeDelta = v, new Vector2(originalSizeDelta.X, height), tweenDuration)
            .SetEase(tweenEase).SetRealTime().SetTarget(rect);
        foldoutArrowRectTransform?.Transform.TweenLocalRotation(arrow, tweenDuration).SetEase(tweenEase).SetRealTime();
        collapsed = !collapsed;
    }

    public void CollapseImmediately() => SetImmediately(collapse: true);

    public void ExpandImmediately() => SetImmediately(collapse: false);

    private void SetImmediately(bool collapse)
    {
        // Measure may set the full height of a group still marked open; SetHeight below then
        // overrides it.
        Measure();
        StopTweens();
        SetHeight(collapse ? headerHeight : totalHeight);
        if (foldoutArrowRectTransform is not null)
        {
            foldoutArrowRectTransform.LocalRotation = (collapse ? foldoutArrowCollapsedRotation : foldoutArrowExpandedRotation).Z;
        }
        collapsed = collapse;
    }

    private void StopTweens()
    {
        if (rectTransform is not null)
        {
            App.Tweens().Kill(rectTransform);
        }
        foldoutArrowRectTransform?.Transform.KillTweens();
    }

    private void SetHeight(float height)
    {
        if (rectTransform is not null)
        {
            rectTransform.SizeDelta = new Vector2(originalSizeDelta.X, height);
        }
    }
}
