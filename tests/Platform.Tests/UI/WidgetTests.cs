/*
 * Checks what the widgets draw and how they react: image fills and sprite cuts, sliders, toggles,
 * text placement, and widgets built from a JSON template. Every test builds its own UIFixture,
 * sets up a widget and steps the host before reading results that depend on a frame. Those that
 * read an image's mesh or the renderer's last text turn on RunDrawLayers before that step; the
 * others look at component state and hit tests only. Sizes are given in canvas units while meshes
 * and text positions come out in window pixels, at two units to the pixel.
 */
using System.Numerics;
using Quenby.Platform.Scene;
using Quenby.Platform.UI;

namespace Quenby.Platform.Tests.UI;

public sealed class WidgetTests
{
    /// <summary>
    /// Takes the vertices three at a time as separate triangles and adds half the cross product of
    /// two edges of each. The absolute value makes the winding irrelevant; overlapping triangles
    /// would count twice, so a correct total also speaks against overlap. An empty mesh gives 0.
    /// </summary>
    private static float Area(ReadOnlySpan<UIVertex> tris)
    {
        float sum = 0;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            var ab = tris[i + 1].Position - tris[i].Position;
            var ac = tris[i + 2].Position - tris[i].Position;
            sum += MathF.Abs(ab.X * ac.Y - ab.Y * ac.X) * 0.5f;
        }
        return sum;
    }

    // A 200 × 200 unit image (100 × 100 pixels) cut by each fill method covers that share of its area.
    // A radial sweep of a square covers by angle: past the half, 36° more adds 1250 × tan 36°.
    [Theory]
    [InlineData(FillMethod.Horizontal, 0.3f, 3000f)]
    [InlineData(FillMethod.Vertical, 0.75f, 7500f)]
    [InlineData(FillMethod.Radial360, 0.125f, 1250f)]
    [InlineData(FillMethod.Radial360, 0.25f, 2500f)]
    [InlineData(FillMethod.Radial360, 0.6f, 5908.16f)]
    [InlineData(FillMethod.Radial360, 0.999f, 9992.15f)]
    [InlineData(FillMethod.Radial360, 0f, 0f)]
    [InlineData(FillMethod.None, 0.3f, 10000f)]
    public void FillAmountCutsTheDrawnArea(FillMethod method, float amount, float area)
    {
        // A radial amount of 0.125 is 45° of the sweep: a triangle from the centre with two legs
        // of 50 pixels, 1250 in all. Amount 0.999 leaves out a sliver of 0.36°, about 8 square
        // pixels. With FillMethod.None the amount is ignored. Areas are compared rounded to whole
        // pixels.
        using var ui = new UIFixture();
        var img = ui.Box("bar", new Vector2(200, 200), Vector2.Zero);
        img.fillMethod = method;
        img.fillAmount = amount;
        ui.Host.RunDrawLayers = true;
        ui.Host.Step();
        Assert.Equal(area, Area(img.Mesh), 0);
    }

    /// <summary>
    /// The area alone cannot tell the left half from the right, so this looks at the rightmost
    /// texture coordinate and pixel. Half of the 100 pixels from 220 ends at 270, and the picture
    /// must be cut at U = 0.5 there, not squeezed into the smaller shape.
    /// </summary>
    [Fact]
    public void HorizontalFillKeepsTheLeftOfThePicture()
    {
        using var ui = new UIFixture();
        var img = ui.Box("bar", new Vector2(200, 100), Vector2.Zero);
        img.fillMethod = FillMethod.Horizontal;
        img.fillAmount = 0.5f;
        ui.Host.RunDrawLayers = true;
        ui.Host.Step();
        float maxU = 0, maxX = 0;
        foreach (var v in img.Mesh) { maxU = MathF.Max(maxU, v.UV.X); maxX = MathF.Max(maxX, v.Position.X); }
        Assert.Equal(0.5f, maxU, 4);
        Assert.Equal(270f, maxX, 2); // the image spans pixels 220 to 320
    }

    [Fact]
    public void ASpriteCutFromALargerPictureShowsOnlyItsPart()
    {
        using var ui = new UIFixture();
        var img = ui.Box("cut", new Vector2(200, 100), Vector2.Zero);
        // The cut starts at 64 of 256 across and 32 of 128 down the V axis and is half the texture
        // in both directions, so U and V both run from 0.25 to 0.75. These fractions are exact in
        // a float, which lets the tuples be compared without a tolerance.
        img.sprite = Sprite.Create(new Quenby.Platform.Rendering.Texture(256, 128), new UIRect(64, 32, 128, 64), new Vector2(0.5f, 0.5f));
        ui.Host.RunDrawLayers = true;
        ui.Host.Step();
        float minU = 1, maxU = 0, minV = 1, maxV = 0;
        foreach (var v in img.Mesh)
        {
            minU = MathF.Min(minU, v.UV.X); maxU = MathF.Max(maxU, v.UV.X);
            minV = MathF.Min(minV, v.UV.Y); maxV = MathF.Max(maxV, v.UV.Y);
        }
        Assert.Equal((0.25f, 0.75f, 0.25f, 0.75f), (minU, maxU, minV, maxV));
    }

    [Fact]
    public void PreserveAspectFitsTheSpriteInsideItsRectangle()
    {
        using var ui = new UIFixture();
        var img = ui.Box("pic", new Vector2(400, 400), Vector2.Zero);
        img.sprite = new Sprite("wide", null, 200, 100);
        img.preserveAspect = true;
        // A 200 × 100 sprite in a 400 × 400 rectangle is scaled by 2 to 400 × 200 and centred, so
        // it covers y from -100 to 100. The hit tests below probe y = 150, inside the rectangle
        // but outside the picture, and y = 50, inside both.
        var drawn = img.DrawnRect(img.RectTransform!.Rect);
        Assert.Equal(new UIRect(-200, -100, 400, 200), drawn);
        ui.Host.Step();
        // The transparent bands above and below do not take the pointer.
        Assert.Null(ui.UI.HitTest(ui.Screen(new Vector2(0, 150))));
        Assert.Same(img, ui.UI.HitTest(ui.Screen(new Vector2(0, 50))));
    }

    [Fact]
    public void ASliderTakesItsValueFromThePointerAndMovesItsFill()
    {
        using var ui = new UIFixture();
        var bg = ui.Box("slider", new Vector2(400, 40), Vector2.Zero);
        var slider = bg.GameObject.AddComponent<Slider>();
        var fill = new GameObject("fill");
        fill.Transform.SetParent(bg.Transform, false);
        slider.fillRect = fill.AddComponent<RectTransform>();
        // Stretched over the slider, the fill shows the value through its width: a quarter of 400
        // units is 100.
        slider.fillRect.Stretch();
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        ui.Host.Step();

        // The slider spans x from -200 to 200, so x = -100 is 100 units of 400 along. A plain
        // press and release is enough to set the value; no drag is needed.
        ui.Click(ui.Screen(new Vector2(-100, 0)));        // a quarter along
        Assert.Equal(0.25f, slider.value, 3);
        Assert.Equal(100f, slider.fillRect.Width, 2);
        var start = ui.Screen(new Vector2(-100, 0));
        ui.Host.Drag(start, ui.Screen(new Vector2(500, 0)), 4); // past the end: clamped
        Assert.Equal(1f, slider.value, 3);

        // The range is widened before the value is set, because 3.4 would not fit the 0 to 1 range
        // used so far. Whole numbers then round it to 3.
        slider.wholeNumbers = true;
        slider.maxValue = 10;
        slider.value = 3.4f;
        Assert.Equal(3f, slider.value);
        slider.SetValueWithoutNotify(7);
        // The last value heard is still 3, so the silent change to 7 did not reach the listener.
        Assert.Equal(3f, seen[^1]);
    }

    /// <summary>
    /// The first click turns the toggle off, which shows that it starts on. The check graphic
    /// follows the state through Enabled, and the listener hears one event for each flip. The check
    /// takes no raycasts, so the hit falls on the toggle's own box.
    /// </summary>
    [Fact]
    public void AToggleFlipsOnClickAndShowsItsCheck()
    {
        using var ui = new UIFixture();
        var box = ui.Box("toggle", new Vector2(80, 80), Vector2.Zero);
        var check = ui.Box("check", new Vector2(50, 50), Vector2.Zero, box.GameObject);
        check.RaycastTarget = false;
        var toggle = box.GameObject.AddComponent<Toggle>();
        toggle.graphic = check;
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);
        ui.Host.Step();
        ui.Click(ui.Screen(Vector2.Zero));
        Assert.False(toggle.isOn);
        Assert.False(check.Enabled);
        ui.Click(ui.Screen(Vector2.Zero));
        Assert.True(toggle.isOn);
        Assert.Equal([false, true], seen);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 170f, 430f)]
    [InlineData(TextAnchor.MiddleCenter, 230f, 470f)]
    [InlineData(TextAnchor.LowerRight, 290f, 510f)]
    public void TextIsPlacedByItsAlignment(TextAnchor alignment, float x, float y)
    {
        // A 400 × 200 unit box (200 × 100 pixels, from 170, 430); "abcdefgh" at size 40 is 160 units wide.
        using var ui = new UIFixture();
        // The text measures 80 × 20 pixels, and the renderer is given its top left corner.
        // Centred, that is 170 + (200 - 80) / 2 = 230 and 430 + (100 - 20) / 2 = 470; at the lower
        // right, 170 + 120 = 290 and 430 + 80 = 510.
        var go = ui.Place("label", new Vector2(0.5f, 0.5f), new Vector2(400, 200), Vector2.Zero);
        var text = go.AddComponent<Text>();
        text.text = "abcdefgh";
        text.fontSize = 40;
        text.alignment = alignment;
        ui.Host.RunDrawLayers = true;
        ui.Host.Step();
        Assert.Equal("abcdefgh", ui.Renderer.LastText);
        Assert.Equal(x, ui.Renderer.LastTextPosition.X, 2);
        Assert.Equal(y, ui.Renderer.LastTextPosition.Y, 2);
    }

    /// <summary>
    /// The slider names its fill by a path from the template's root, and its component is listed
    /// before the child it points to, so the reference can only be resolved once the children
    /// exist. It must end up as the RectTransform of the new instance, the same object Find
    /// returns. The width of 200 shows the link works: value 0.5 of 400 units. The colour and
    /// alignment strings must arrive as typed values.
    /// </summary>
    [Fact]
    public void WidgetsComeFromATemplateWithTheirReferences()
    {
        using var ui = new UIFixture();
        var template = Template.Parse("""
            {"name": "Screen", "components": [{"type": "RectTransform", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0]}],
             "children": [
               {"name": "Slider", "components": [{"type": "RectTransform", "SizeDelta": [400, 40]}, {"type": "Image", "color": "#336699"},
                  {"type": "Slider", "fillRect": {"$ref": "Slider/Fill"}, "value": 0.5}],
                "children": [{"name": "Fill", "components": [{"type": "RectTransform", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0]},
                                                             {"type": "Image", "raycastTarget": false, "fillMethod": "Horizontal"}]}]},
               {"name": "Label", "components": [{"type": "RectTransform"}, {"type": "Text", "text": "金币", "alignment": "UpperLeft"}]}
             ]}
            """, "test");
        var screen = template.Instantiate(ui.CanvasObject.Transform);
        ui.Host.Step();
        var slider = screen.Find("Slider")!.GetComponent<Slider>()!;
        Assert.Same(screen.Find("Slider/Fill")!.GetComponent<RectTransform>(), slider.fillRect);
        Assert.Equal(200f, slider.fillRect!.Width, 2);
        Assert.Equal(Rgba.ParseHex("#336699"), screen.Find("Slider")!.GetComponent<Image>()!.color);
        Assert.Equal(TextAnchor.UpperLeft, screen.Find("Label")!.GetComponent<Text>()!.alignment);
    }
}
