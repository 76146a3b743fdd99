using System.Numerics;
using Quenby.Platform.Runtime;
using Quenby.Platform.UI;

namespace Quenby.Platform.Tests.UI;

public sealed class CanvasLayoutTests
{
    // Window size → pixels per canvas unit and the window-pixel bounds of three probes: a 100 × 100
    // box anchored top right 20 units in, one anchored bottom left, and a bar stretched across the
    // top with 10-unit margins. The design (1080 × 1920) always fits; the other axis extends.
    public static TheoryData<int, int, float, float[], float[], float[]> Windows => new()
    {
        // The design's own shape at half size: everything scales by 0.5.
        { 540, 960, 0.5f, [480, 10, 50, 50], [10, 900, 50, 50], [5, 5, 530, 25] },
        // Wider than the design: the height decides (0.5), the canvas grows to 1440 units across.
        { 720, 960, 0.5f, [660, 10, 50, 50], [10, 900, 50, 50], [5, 5, 710, 25] },
        // Landscape: the height decides (0.375), the canvas is 3413 units across.
        { 1280, 720, 0.375f, [1235, 7.5f, 37.5f, 37.5f], [7.5f, 675, 37.5f, 37.5f], [3.75f, 3.75f, 1272.5f, 18.75f] },
        // Taller than the design: the width decides (0.5), the canvas is 2560 units high.
        { 540, 1280, 0.5f, [480, 10, 50, 50], [10, 1220, 50, 50], [5, 5, 530, 25] },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void AnchoredObjectsFollowTheWindowsEdges(int width, int height, float scale, float[] topRight, float[] bottomLeft, float[] topBar)
    {
        using var ui = new UIFixture(width, height);
        var tr = ui.Place("tr", new Vector2(1, 1), new Vector2(100, 100), new Vector2(-20, -20)).AddComponent<Image>();
        var bl = ui.Place("bl", new Vector2(0, 0), new Vector2(100, 100), new Vector2(20, 20)).AddComponent<Image>();
        var bar = new Quenby.Platform.Scene.GameObject("bar");
        bar.Transform.SetParent(ui.CanvasObject.Transform, false);
        var barRect = bar.AddComponent<RectTransform>();
        barRect.AnchorMin = new Vector2(0, 1);
        barRect.AnchorMax = new Vector2(1, 1);
        barRect.Pivot = new Vector2(0.5f, 1);
        barRect.SizeDelta = new Vector2(-20, 50);
        barRect.AnchoredPosition = new Vector2(0, -10);
        ui.Host.Step();

        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        AssertBounds(topRight, tr.RectTransform!.ScreenBounds);
        AssertBounds(bottomLeft, bl.RectTransform!.ScreenBounds);
        AssertBounds(topBar, barRect.ScreenBounds);
    }

    [Fact]
    public void ResizingTheWindowKeepsObjectsOnTheirAnchors()
    {
        using var ui = new UIFixture(540, 960);
        var tr = ui.Place("tr", new Vector2(1, 1), new Vector2(100, 100), new Vector2(-20, -20));
        ui.Host.Step();
        Application.ScreenWidth = 720;
        ui.Host.Step();
        AssertBounds([660, 10, 50, 50], tr.GetComponent<RectTransform>()!.ScreenBounds);
        Assert.Equal(new Vector2(-20, -20), tr.GetComponent<RectTransform>()!.AnchoredPosition);
    }

    [Fact]
    public void MovingTheTransformMovesTheAnchoredPosition()
    {
        using var ui = new UIFixture();
        var go = ui.Place("box", new Vector2(1, 1), new Vector2(100, 100), new Vector2(-20, -20));
        var rect = go.GetComponent<RectTransform>()!;
        ui.Host.Step();
        // A tween or a screen moves the transform; the rectangle keeps that place.
        var p = go.Transform.LocalPosition;
        go.Transform.LocalPosition = p + new Vector3(-100, 0, 0);
        ui.Host.Step();
        Assert.Equal(new Vector2(-120, -20), rect.AnchoredPosition);
        Assert.Equal(p.X - 100, go.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void ScaleAndTurnApplyAboutThePivot()
    {
        using var ui = new UIFixture();
        var img = ui.Box("box", new Vector2(200, 100), Vector2.Zero);
        img.Transform.LocalScale = new Vector3(2, 2, 1);
        ui.Host.Step();
        AssertBounds([170, 430, 200, 100], img.RectTransform!.ScreenBounds);
        img.Transform.LocalScale = Vector3.One;
        img.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        ui.Host.Step();
        AssertBounds([245, 430, 50, 100], img.RectTransform!.ScreenBounds);
    }

    private static void AssertBounds(float[] expected, UIRect actual)
    {
        Assert.Equal(expected[0], actual.X, 2);
        Assert.Equal(expected[1], actual.Y, 2);
        Assert.Equal(expected[2], actual.Width, 2);
        Assert.Equal(expected[3], actual.Height, 2);
    }
}
