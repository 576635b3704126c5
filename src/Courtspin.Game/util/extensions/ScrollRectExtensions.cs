using Courtspin.Engine;

namespace Zelkit.Extensions;

/// <summary>
/// Scrolls a scroll view so that an element of its content is centred in the viewport or meets one of
/// its edges, at once or by a tween of the normalised position (the tweens are aimed at the scroll
/// view, so <c>Tweens.Kill(scrollRect)</c> stops them). Positions end clamped to 0…1.
/// </summary>
public static class ScrollRectExtensions
{
    private const int X = 0;
    private const int Y = 1;

    /// <summary>
    /// <paramref name="distance"/> in the viewport's units as a share of the scrollable length along
    /// <paramref name="axis"/> (0 = x, 1 = y): the content's size in viewport space minus the viewport's.
    /// 0 when the content is no larger than the viewport, where there is nothing to scroll.
    /// </summary>
    public static float NormalizeScrollDistance(this UIScrollRect scrollRect, int axis, float distance)
    {
        ArgumentNullException.ThrowIfNull(scrollRect);
        var view = scrollRect.ViewRect;
        if (view == null || scrollRect.Content == null) return 0f;
        var contentSize = scrollRect.Content.TransformBoundsTo(view).Size;
        var viewSize = scrollRect.Host().UI.GetLocalRect(view.Transform).Size;
        float hidden = axis == X ? contentSize.X - viewSize.X : contentSize.Y - viewSize.Y;
        return hidden > 0f ? distance / hidden : 0f;
    }

    public static float NormalizeScrollDistanceX(this UIScrollRect scrollRect, float distance) => scrollRect.NormalizeScrollDistance(X, distance);
    public static float NormalizeScrollDistanceY(this UIScrollRect scrollRect, float distance) => scrollRect.NormalizeScrollDistance(Y, distance);

    /// <summary>Scrolls at once so that <paramref name="target"/> is centred vertically (as far as the content allows).</summary>
    public static void ScrollToCeneterY(this UIScrollRect scrollRect, UIRect target)
        => scrollRect.VerticalNormalizedPosition = CenteredPosition(scrollRect, target, Y);

    /// <summary>Scrolls at once so that <paramref name="target"/> is centred horizontally (as far as the content allows).</summary>
    public static void ScrollToCeneterX(this UIScrollRect scrollRect, UIRect target)
        => scrollRect.HorizontalNormalizedPosition = CenteredPosition(scrollRect, target, X);

    public static Tween DOScrollToCeneterY(this UIScrollRect scrollRect, UIRect target, float duration)
        => TweenTo(scrollRect, Y, CenteredPosition(scrollRect, target, Y), duration);

    public static Tween DOScrollToCeneterX(this UIScrollRect scrollRect, UIRect target, float duration)
        => TweenTo(scrollRect, X, CenteredPosition(scrollRect, target, X), duration);

    /// <summary>Scrolls so that the left edge of <paramref name="target"/> meets the viewport's left edge.</summary>
    public static Tween DOScrollToLeftX(this UIScrollRect scrollRect, UIRect target, float duration)
    {
        var (view, bounds) = Measure(scrollRect, target);
        return TweenTo(scrollRect, X, Scrolled(scrollRect, X, view.XMin - bounds.Min.X), duration);
    }

    /// <summary>Scrolls so that the right edge of <paramref name="target"/> meets the viewport's right edge.</summary>
    public static Tween DOScrollToRightX(this UIScrollRect scrollRect, UIRect target, float duration)
    {
        var (view, bounds) = Measure(scrollRect, target);
        return TweenTo(scrollRect, X, Scrolled(scrollRect, X, view.XMax - bounds.Max.X), duration);
    }

    private static float CenteredPosition(UIScrollRect scrollRect, UIRect target, int axis)
    {
        var (view, bounds) = Measure(scrollRect, target);
        float d = axis == X ? view.Center.X - bounds.Center.X : view.Center.Y - bounds.Center.Y;
        return Scrolled(scrollRect, axis, d);
    }

    /// <summary>The normalised position after moving the content by <paramref name="d"/> viewport units along the axis.</summary>
    private static float Scrolled(UIScrollRect scrollRect, int axis, float d)
        => Math.Clamp(scrollRect.GetNormalizedPosition(axis) - scrollRect.NormalizeScrollDistance(axis, d), 0f, 1f);

    /// <summary>The viewport's rectangle and the target's bounds, both in the viewport's local space.</summary>
    private static (Rect view, Bounds bounds) Measure(UIScrollRect scrollRect, UIRect target)
    {
        ArgumentNullException.ThrowIfNull(scrollRect);
        ArgumentNullException.ThrowIfNull(target);
        var view = scrollRect.ViewRect ?? throw new InvalidOperationException($"{scrollRect} has no viewport rectangle.");
        return (scrollRect.Host().UI.GetLocalRect(view.Transform), target.TransformBoundsTo(view));
    }

    private static Tween TweenTo(UIScrollRect scrollRect, int axis, float end, float duration)
    {
        var tween = axis == X
            ? Tweens.To(() => scrollRect.HorizontalNormalizedPosition, v => scrollRect.HorizontalNormalizedPosition = v, end, duration)
            : Tweens.To(() => scrollRect.VerticalNormalizedPosition, v => scrollRect.VerticalNormalizedPosition = v, end, duration);
        return tween.SetTarget(scrollRect);
    }

    private static GameHost Host(this UIScrollRect scrollRect) => scrollRect.SceneObject.Host;
}
