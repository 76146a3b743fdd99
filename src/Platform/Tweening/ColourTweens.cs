namespace Quenby.Platform.Tweening;

/// <summary>Fade and colour tweens of anything drawn in one colour (<see cref="IColourTarget"/>).</summary>
public static class ColourTweens
{
    /// <summary>Tweens the alpha alone; red, green and blue are read fresh on every write, so they may change meanwhile.</summary>
    public static ValueTween<float> FadeTo(this IColourTarget target, float endAlpha, float duration) =>
        Tweens.To(target, static t => t.Colour.A, static (t, a) => t.Colour = t.Colour.WithAlpha(a), endAlpha, duration);

    /// <summary>Tweens red, green, blue and alpha together.</summary>
    public static ValueTween<Rgba> ColourTo(this IColourTarget target, Rgba endValue, float duration) =>
        Tweens.To(target, static t => t.Colour, static (t, c) => t.Colour = c, endValue, duration);
}
