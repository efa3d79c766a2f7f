using System.Numerics;
using Engine.Tweens;

namespace Engine.UI;

/// <summary>Tweens of UI values; each is targeted at the component it animates, so it dies when that component is destroyed.</summary>
public static class UiTweens
{
    public static Tweener<Vector2> TweenAnchoredPosition(this RectTransform rect, Vector2 end, float duration) =>
        Tween.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, end, duration).SetTarget(rect);

    public static Tweener<float> TweenAnchoredPositionX(this RectTransform rect, float end, float duration) =>
        Tween.To(() => rect.AnchoredPosition.X, x => rect.AnchoredPosition = rect.AnchoredPosition with { X = x }, end, duration).SetTarget(rect);

    public static Tweener<float> TweenAnchoredPositionY(this RectTransform rect, float end, float duration) =>
        Tween.To(() => rect.AnchoredPosition.Y, y => rect.AnchoredPosition = rect.AnchoredPosition with { Y = y }, end, duration).SetTarget(rect);

    public static Tweener<Vector2> TweenSizeDelta(this RectTransform rect, Vector2 end, float duration) =>
        Tween.To(() => rect.SizeDelta, v => rect.SizeDelta = v, end, duration).SetTarget(rect);

    public static Tweener<Color> TweenColor(this Graphic graphic, Color end, float duration) =>
        Tween.To(() => graphic.Color, c => graphic.Color = c, end, duration).SetTarget(graphic);

    /// <summary>Tweens only the alpha of the graphic's colour.</summary>
    public static Tweener<float> TweenFade(this Graphic graphic, float alpha, float duration) =>
        Tween.To(() => graphic.Color.A, a => graphic.Color = graphic.Color with { A = a }, alpha, duration).SetTarget(graphic);

    public static Tweener<float> TweenFade(this CanvasGroup group, float alpha, float duration) =>
        Tween.To(() => group.Alpha, a => group.Alpha = a, alpha, duration).SetTarget(group);

    public static Tweener<float> TweenFillAmount(this Image image, float amount, float duration) =>
        Tween.To(() => image.FillAmount, f => image.FillAmount = f, amount, duration).SetTarget(image);
}
