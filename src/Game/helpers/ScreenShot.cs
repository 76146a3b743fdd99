using System.Collections;
using System.Numerics;
using Quenby.Platform.Logging;
using Quenby.Platform.Rendering;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;
using Quenby.Platform.UI;

namespace Quenby.Game;

/// <summary>Copies the screen into a UI image when the P key is pressed, once the frame has been drawn.</summary>
public sealed class ScreenShot : Component
{
    /// <summary>The image that shows the copy.</summary>
    public Image? img;

    private Texture? texture;
    private int w, h;

    /// <summary>Copies shown so far.</summary>
    public int Shots { get; private set; }

    protected override void OnFirstFrame()
    {
        w = Application.ScreenWidth;
        h = Application.ScreenHeight;
        texture = new Texture(w, h);
    }

    protected override void OnFrame()
    {
        if (Engine.Current.Input.GetKeyDown(Quenby.Platform.Input.Key.P)) TakeShot();
    }

    /// <summary>What the P key does: the screen goes into the image once this frame has been drawn.</summary>
    public void TakeShot() => StartRoutine(Capture());

    private IEnumerator Capture()
    {
        Texture? screen = null;
        ScreenCapture.For(Engine.Current).Request(copy => screen = copy);
        yield return new WaitUntil(() => screen is not null);
        CopyIntoTexture(screen!);
        if (img is not null) img.sprite = Sprite.Create(texture!, new UIRect(0, 0, w, h), Vector2.Zero, "ScreenShot");
        Shots++;
        Log.Info("write a pic");
    }

    // The rectangle (0, 0, w, h) of the screen: the window may have changed size since the texture was made.
    private void CopyIntoTexture(Texture screen)
    {
        var into = texture!.Pixels;
        var from = screen.Pixels;
        int rows = Math.Min(h, screen.Height), bytes = Math.Min(w, screen.Width) * 4;
        for (int y = 0; y < rows; y++)
            from.Slice(y * screen.Width * 4, bytes).CopyTo(into.Slice(y * w * 4, bytes));
        texture.Apply();
    }
}
