/*
 * Scratches a 200 by 100 white layer through ScratchTest and reads the alpha of its pixels back.
 * The constructor hands over the image and both callbacks, calls Prepare and runs a frame; tests
 * then call PointerDown, Drag and PointerUp directly with screen points. Pixels are cleared within
 * those calls, but the card ends only while frames run, so the tests about ending also run the
 * host. Local points count from the layer's centre, x from −100 to 100 and y from −50 to 50.
 */
using System.Numerics;
using Quenby.Platform;
using Quenby.Platform.Rendering;
using Quenby.Platform.Scene;
using Quenby.Platform.UI;
using Xunit;

namespace Quenby.Game.Tests;

public sealed class ScratchTestTests : IDisposable
{
    private const int W = 200, H = 100;
    private readonly GameWorld _world = new();
    private readonly GameObject _layer;
    private readonly ScratchTest _card;
    private int _starts, _ends;

    public ScratchTestTests()
    {
        var canvas = HelperUi.Canvas();
        // The layer sits away from the canvas centre, so a touch hits the right pixel only if the
        // layer's place is taken into account.
        _layer = HelperUi.Rect(canvas, "Layer", new Vector2(W, H), new Vector2(100, 200));
        var picture = new Texture(W, H, Rgba.White);
        var image = _layer.AddComponent<Image>();
        image.sprite = Sprite.Create(picture, new UIRect(0, 0, W, H), new Vector2(0.5f, 0.5f));
        _card = _layer.AddComponent<ScratchTest>();
        _card.uiTex = image;
        _card.eraserStartEvent = () => _starts++;
        _card.eraserEndEvent = () => _ends++;
        // Prepare makes the editable copy from the image's sprite, so the image has to be set
        // before it.
        _card.Prepare();
        _world.Host.Step();
    }

    public void Dispose() => _world.Dispose();

    private Vector2 Screen(float x, float y) => HelperUi.ToScreen(_layer, new Vector2(x, y));

    // Local (x, y) → the layer's pixel: x from the left, rows from the top.
    private byte AlphaAt(int x, int y) => _card.Layer!.GetPixel(x + W / 2, H - 1 - (y + H / 2)).A8;

    /// <summary>
    /// Counts the expected pixels without using the card. Offsets run from −radius to radius − 1,
    /// so the far edge is left out: with radius 50 at the centre, j + 50 covers rows 0 to 99 and
    /// just fits the height.
    /// </summary>
    private static int DiscPixels(int radius, int w, int h)
    {
        int n = 0;
        for (int i = -radius; i < radius; i++)
            for (int j = -radius; j < radius; j++)
                if (i * i + j * j <= radius * radius && i + w / 2 is >= 0 and < W && j + h / 2 is >= 0 and < H) n++;
        return n;
    }

    [Fact]
    public void A_touch_at_the_centre_clears_the_opaque_pixels_within_the_brush()
    {
        _card.PointerDown(Screen(0, 0));

        Assert.Equal(DiscPixels(50, W, H), _card.ClearedPixels);
        Assert.Equal(0, AlphaAt(0, 0));
        Assert.Equal(0, AlphaAt(49, 0));
        Assert.Equal(255, AlphaAt(55, 0));
        Assert.Equal(255, AlphaAt(-99, 49));
        Assert.True(_card.isStartEraser);
        Assert.Equal(1, _starts);
        // The shown picture is the edited copy, not the source.
        Assert.Same(_card.Layer, _card.uiTex!.sprite!.Texture);
    }

    /// <summary>
    /// The edge itself counts as outside: x = ±100 and y = ±50 are exactly half the size. In the
    /// last case only x is out, which is enough.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f)]
    [InlineData(-100f, 0f)]
    [InlineData(0f, 50f)]
    [InlineData(0f, -50f)]
    [InlineData(150f, 20f)]
    public void A_touch_on_or_beyond_the_edge_is_ignored(float x, float y)
    {
        _card.PointerDown(Screen(x, y));

        Assert.Equal(0, _card.ClearedPixels);
        Assert.False(_card.isStartEraser);
        Assert.Equal(0, _starts);
    }

    [Fact]
    public void A_long_drag_event_scratches_along_the_curve_between_its_ends()
    {
        // The curve bends towards the press, so its points crowd at the start: a 20-pixel brush closes the gaps.
        _card.brushSize = 20;
        _card.PointerDown(Screen(-60, 0));
        // A first drag on the press point clears nothing near the middle, so what the next one
        // clears comes from its single 120-pixel jump.
        _card.Drag(Screen(-60, 0));
        Assert.Equal(255, AlphaAt(0, 0));

        _card.Drag(Screen(60, 0));

        for (int x = -60; x <= 30; x += 6) Assert.True(AlphaAt(x, 0) == 0, $"pixel {x} not cleared");
        Assert.Equal(0, AlphaAt(59, 0));
        // 30 pixels off the line is beyond the 20-pixel brush, so the scratch has not spread
        // sideways.
        Assert.Equal(255, AlphaAt(0, 30));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(1)]
    [InlineData(10)]
    public void The_curve_runs_from_the_middle_point_to_the_end_in_segments_plus_one_points(int segments)
    {
        var start = new Vector2(0, 0);
        var mid = new Vector2(10, 0);
        var end = new Vector2(70, 0);
        var points = new List<Vector2>();

        // The first argument only pulls the curve towards itself; the points begin at the second
        // argument and finish at the third.
        ScratchTest.Beizier(start, mid, end, segments, points);

        Assert.Equal(segments + 1, points.Count);
        Assert.Equal(mid, points[0]);
        Assert.Equal(end, points[^1]);
        // With ten segments, index 5 is the halfway point: 10/4 + 0/2 + 70/4 = 2.5 + 0 + 17.5 =
        // 20.
        if (segments == 10)
        {
            // B(0.5) = ¼·mid + ½·start + ¼·end.
            Assert.Equal(20f, points[5].X, 4);
        }
    }

    [Fact]
    public void Clearing_the_rate_ends_the_card_within_a_fifth_of_a_second_and_only_once()
    {
        // Brush 50 clears about 7,850 of the 20,000 pixels, some 39 percent, and no frame has run
        // yet.
        _card.PointerDown(Screen(0, 0));
        _card.PointerUp();
        Assert.False(_card.isEndEraser);

        // The corners are about 112 pixels from the centre, so a brush of 300 clears the whole
        // layer in one touch.
        _card.brushSize = 300;
        _card.PointerDown(Screen(0, 0));
        _world.Host.RunFor(0.2f);

        Assert.True(_card.isEndEraser);
        Assert.Equal(100.0, _card.Fate);
        Assert.False(_layer.ActiveSelf);
        Assert.Equal(1, _ends);

        float cleared = _card.ClearedPixels;
        // An ended card takes no more input. The start count is still 1 after three presses, as
        // only the first one fires the event.
        _card.PointerDown(Screen(0, 0));
        _card.Drag(Screen(10, 0));
        _world.Host.RunFor(0.5f);
        Assert.Equal(cleared, _card.ClearedPixels);
        Assert.Equal(1, _ends);
        Assert.Equal(1, _starts);
    }

    [Fact]
    public void The_percentage_counts_pixels_clear_from_the_start_as_not_cleared()
    {
        var picture = _card.uiTex!.sprite!.Texture!;
        var half = new Texture(W, H, Rgba.White);
        // Makes the left half, 10,000 of the 20,000 pixels, transparent beforehand; the big brush
        // can then clear only the other half, which gives 50 percent and leaves the card open.
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W / 2; x++) half.SetPixel(x, y, Rgba.Clear);
        _card.uiTex.sprite = Sprite.Create(half, new UIRect(0, 0, W, H), new Vector2(0.5f, 0.5f));
        _card.Prepare();
        Assert.NotSame(picture, _card.Layer);

        _card.brushSize = 300;
        _card.PointerDown(Screen(0, 0));
        _world.Host.RunFor(0.5f);

        Assert.Equal(50.0, _card.Fate);
        Assert.False(_card.isEndEraser);
        Assert.True(_layer.ActiveSelf);
    }
}
