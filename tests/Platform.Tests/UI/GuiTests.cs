/*
 * Drives the immediate-mode Gui with a scripted pointer and wheel. A test sets the overlay's Draw
 * to its Gui calls, and Frame then feeds the input, steps the host and runs the GUI pass, which
 * reaches Draw through OnGui. Gui keeps static state, so the constructor resets it and sets its
 * renderer, and Dispose undoes both.
 */
using System.Numerics;
using Quenby.Platform.Scene;
using Quenby.Platform.UI;

namespace Quenby.Platform.Tests.UI;

public sealed class GuiTests : IDisposable
{
    private readonly UIFixture _ui = new();
    private readonly Overlay _overlay;

    /// <summary>Runs the test's drawing in the GUI pass, as the window host calls it after each frame.</summary>
    private sealed class Overlay : Component
    {
        public Action? Draw;
        protected internal override void OnGui() => Draw?.Invoke();
    }

    public GuiTests()
    {
        Gui.Reset();
        Gui.Renderer = _ui.Renderer;
        _overlay = new GameObject("overlay").AddComponent<Overlay>();
    }

    public void Dispose()
    {
        // The renderer belongs to the fixture, so the static Gui lets go of it before the fixture
        // is disposed.
        Gui.Renderer = null;
        Gui.Reset();
        _ui.Dispose();
    }

    /// <summary>
    /// Input must be fed before the step, and the GUI pass comes last so that the controls see that
    /// frame's pointer. The pointer is in window pixels; a zero wheel feeds nothing.
    /// </summary>
    private void Frame(Vector2 pointer, bool held, Vector2 wheel = default)
    {
        _ui.Host.Pointer(pointer, held);
        if (wheel != default) _ui.Host.Input.FeedScroll(wheel);
        _ui.Host.Step();
        _ui.Host.Engine.Scene.CallGui();
    }

    [Fact]
    public void AButtonReportsAPressReleasedOverIt()
    {
        var rect = new UIRect(10, 10, 100, 30);
        int clicks = 0;
        _overlay.Draw = () => { if (Gui.Button(rect, "ok")) clicks++; };
        Frame(new Vector2(50, 20), true);
        Assert.Equal(0, clicks);
        Frame(new Vector2(50, 20), false);
        Assert.Equal(1, clicks);
        // A further frame with the button up must not repeat the click; the final count of 1
        // covers this too.
        Frame(new Vector2(50, 20), false);
        // Pressed outside, released over it: no click; pressed over it, released outside: none.
        Frame(new Vector2(300, 300), true);
        Frame(new Vector2(50, 20), false);
        Frame(new Vector2(50, 20), true);
        Frame(new Vector2(300, 300), false);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AWindowMovesWithItsTitleBarAndLaysItsContentOutInside()
    {
        var window = new UIRect(100, 100, 200, 150);
        bool pressed = false;
        _overlay.Draw = () => window = Gui.Window(1, window, "debug", _ =>
        {
            Gui.Label("first");
            if (Gui.Button("second")) pressed = true;
        });
        // Grabs the title bar 10 pixels below the window's top and drags by (30, 20), which takes
        // the corner from (100, 100) to (130, 120). The size stays the same.
        Frame(new Vector2(150, 110), true);
        Frame(new Vector2(180, 130), true);
        Frame(new Vector2(180, 130), false);
        Assert.Equal(new UIRect(130, 120, 200, 150), window);

        // The button is the second row: below the title bar, the padding and one label line.
        float buttonY = 120 + Gui.TitleHeight + Gui.Padding + Gui.LineHeight + 2 + 5;
        // In buttonY, 120 is the window's top after the drag, 2 the gap below the label's line and
        // 5 a few pixels into the button. A press here must click without moving the window.
        Frame(new Vector2(200, buttonY), true);
        Frame(new Vector2(200, buttonY), false);
        Assert.True(pressed);
        Assert.Equal(new UIRect(130, 120, 200, 150), window);
    }

    [Fact]
    public void AScrollViewScrollsWithTheWheelAndStopsAtItsContent()
    {
        var scroll = Vector2.Zero;
        _overlay.Draw = () =>
        {
            scroll = Gui.BeginScrollView(scroll, 200, 100);
            for (int i = 0; i < 10; i++) Gui.Label("line");
            Gui.EndScrollView();
        };
        Frame(new Vector2(50, 50), false);
        Frame(new Vector2(50, 50), false, new Vector2(0, -1));
        Assert.Equal(Gui.LineHeight * 3, scroll.Y, 3);
        // One notch scrolls three lines, 66 pixels, so the third reaches the limit of 240 - 100 =
        // 140 and the rest change nothing.
        for (int i = 0; i < 10; i++) Frame(new Vector2(50, 50), false, new Vector2(0, -1));
        // Ten lines of 24 pixels in a view of 100.
        Assert.Equal(10 * (Gui.LineHeight + 2) - 100, scroll.Y, 3);
        Frame(new Vector2(500, 500), false, new Vector2(0, 5)); // the wheel outside the view does nothing
        Assert.Equal(10 * (Gui.LineHeight + 2) - 100, scroll.Y, 3);
    }
}
