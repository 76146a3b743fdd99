/*
 * Places a bar at the bottom of a canvas, steps one frame so that it is laid out, and checks how
 * many window pixel rows CoveredBottomRows reports as hidden.
 */
using System.Numerics;
using Quenby.Platform.UI;

namespace Quenby.Platform.Tests.UI;

/// <summary>The band along the window's bottom that an opaque banner hides from the scene, at 540 × 960 (half the design's size).</summary>
public sealed class CoveredBottomTests
{
    /// <summary>
    /// One canvas unit is half a pixel here, so 180 units hide 90 rows and 181 give 90.5, cut to
    /// 90. A width of 1000 leaves 20 pixels open at either side, and a lift of 20 leaves a 10-pixel
    /// gap below.
    /// </summary>
    public static TheoryData<string, float, float, float, float, int> Bars => new()
    {
        // name, width and height in canvas units, lift off the bottom, alpha → rows hidden
        { "opaque across the bottom", 1080, 180, 0, 1f, 90 },
        { "see-through", 1080, 180, 0, 0.9f, 0 },
        { "short of the sides", 1000, 180, 0, 1f, 0 },
        { "lifted off the edge", 1080, 180, 20, 1f, 0 },
        { "a partial row rounds down", 1080, 181, 0, 1f, 90 },
    };

    [Theory]
    [MemberData(nameof(Bars))]
    public void OnlyAPlainOpaqueBarAcrossTheBottomHidesRows(string name, float width, float height, float lift, float alpha, int rows)
    {
        using var ui = new UIFixture();
        var bar = ui.Place(name, new Vector2(0.5f, 0), new Vector2(width, height), new Vector2(0, lift)).AddComponent<Image>();
        bar.color = new Rgba(0.2f, 0.2f, 0.2f, alpha);
        ui.Host.Step();

        Assert.Equal(rows, ui.UI.CoveredBottomRows());
    }

    [Fact]
    public void ABannerHalfFilledOrTakenAwayHidesNothing()
    {
        using var ui = new UIFixture();
        var bar = ui.Place("bar", new Vector2(0.5f, 0), new Vector2(1080, 180), Vector2.Zero).AddComponent<Image>();
        bar.fillMethod = FillMethod.Horizontal;
        ui.Host.Step();
        Assert.Equal(90, ui.UI.CoveredBottomRows());

        bar.fillAmount = 0.5f;
        ui.Host.Step();
        Assert.Equal(0, ui.UI.CoveredBottomRows());

        // Full again, so that only the inactive object can account for the 0 that follows.
        bar.fillAmount = 1f;
        bar.GameObject.SetActive(false);
        ui.Host.Step();
        Assert.Equal(0, ui.UI.CoveredBottomRows());
    }
}
