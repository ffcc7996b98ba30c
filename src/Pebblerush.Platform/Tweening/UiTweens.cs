using Pebblerush.Engine;

namespace Pebblerush.Platform.Tweening;

/// <summary>Tweens of the UI: the colour and alpha of images and texts, and the alpha of canvas groups, targeted at the component.</summary>
public static class UiTweens
{
    /// <summary>Changes the graphic's colour (alpha included) to <paramref name="color"/>.</summary>
    public static Tween TweenColor(this Graphic graphic, Color color, float duration) =>
        Tweens.To(() => graphic.Color, value => graphic.Color = value, color, duration).SetTarget(graphic);

    /// <summary>Fades the graphic's alpha to <paramref name="alpha"/>, keeping its colour.</summary>
    public static Tween TweenFade(this Graphic graphic, float alpha, float duration) =>
        Tweens.To(() => graphic.Color.A, graphic.SetAlpha, alpha, duration).SetTarget(graphic);

    /// <summary>Fades the group's alpha to <paramref name="alpha"/>.</summary>
    public static Tween TweenFade(this CanvasGroup group, float alpha, float duration) =>
        Tweens.To(() => group.Alpha, value => group.Alpha = value, alpha, duration).SetTarget(group);
}
