using Quenby.Platform.UI;

namespace Quenby.Game;

/// <summary>The first screen: a logo and a bar that fills as the preload runs.</summary>
public sealed class UI_Loading_Ctrl : UI_ctrl
{
    /// <summary>The bar at "Slider/SliderBar", filled horizontally.</summary>
    public Image? SliderBar;

    /// <summary>The bar's fill amount, 0 (empty) to 1 (full).</summary>
    public float fillAmount => SliderBar?.fillAmount ?? _fill;

    // Kept for a template without the bar, so the progress can still be read.
    private float _fill;

    public override void OnCreate()
    {
        base.OnCreate();
        SliderBar = Widget<Image>("Slider/SliderBar");
    }

    public override void ResetText()
    {
        SetLocalizedImage("Logo", "Loading/Logo");
        SetLocalizedImage("Slider/Image", "Loading/Slider/Image");
    }

    /// <summary>Shows the loading progress, 0 to 1.</summary>
    public void updateSlider(float num)
    {
        _fill = num;
        if (SliderBar is not null) SliderBar.fillAmount = num;
    }
}
