namespace Quenby.Game;

/// <summary>The first screen: a logo and a bar that fills as the preload runs.</summary>
/// <remarks>Until the UI layer draws it, the bar is only its fill amount.</remarks>
public sealed class UI_Loading_Ctrl : UI_ctrl
{
    /// <summary>The bar's fill amount, 0 (empty) to 1 (full).</summary>
    public float fillAmount { get; private set; }

    /// <summary>Shows the loading progress, 0 to 1.</summary>
    public void updateSlider(float num) => fillAmount = num;
}
