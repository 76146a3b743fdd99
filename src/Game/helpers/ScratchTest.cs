using System.Collections;
using System.Numerics;
using Quenby.Platform;
using Quenby.Platform.Rendering;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;
using Quenby.Platform.UI;
using RenderCamera = Quenby.Platform.Rendering.Camera;
using UIImage = Quenby.Platform.UI.Image;

namespace Quenby.Game;

/// <summary>
/// A scratch card: the picture of <see cref="uiTex"/> turns transparent under the finger along
/// smooth curves through the pointer's path, and once <see cref="rate"/> percent of all its pixels
/// are clear the layer is hidden and <see cref="eraserEndEvent"/> runs.
/// </summary>
/// <remarks>
/// The layer's rectangle is expected at the picture's own size (one canvas unit per pixel) with
/// its pivot in the centre. The percentage counts every pixel, including those clear from the start.
/// </remarks>
public sealed class ScratchTest : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>The camera the layer's canvas is seen through; this engine draws canvases straight over the window, so none is needed.</summary>
    public RenderCamera? Camera;

    public bool isStartEraser;
    public bool isEndEraser;

    /// <summary>Runs when the first scratch lands on the layer.</summary>
    public Action? eraserStartEvent;

    /// <summary>Runs once, when enough of the layer is clear.</summary>
    public Action? eraserEndEvent;

    /// <summary>The scratch layer.</summary>
    public UIImage? uiTex;

    /// <summary>Radius of the scratch in pixels.</summary>
    public int brushSize = 50;

    /// <summary>Percent of the layer that ends the card.</summary>
    public int rate = 90;

    private Texture? tex;
    private Texture? MyTex;
    private int mWidth, mHeight;
    private float maxColorA;
    private float colorA;
    private bool startDraw;
    private bool twoPoints;
    private Vector2 lastPos;
    private Vector2 penultPos;
    private readonly float radius = 12f;
    private readonly float distance = 1f;
    private double fate;
    private Routine? _percentRoutine;
    private readonly List<Vector2> _curve = new(11);

    /// <summary>Percent of the layer's pixels cleared, rounded to two decimals; refreshed every 0.2 s once scratching began.</summary>
    public double Fate => fate;

    /// <summary>True from a press until it ends.</summary>
    public bool IsDrawing => startDraw;

    /// <summary>Pixels cleared so far.</summary>
    public float ClearedPixels => colorA;

    /// <summary>The editable copy of the layer's picture that the layer shows.</summary>
    public Texture? Layer => MyTex;

    protected override void OnCreate() => Prepare();

    // A card put together in code gets its layer after it was created.
    protected override void OnFirstFrame()
    {
        if (MyTex is null) Prepare();
    }

    /// <summary>Takes an editable copy of the layer's picture and shows it; the creation step, again for a layer set later.</summary>
    public void Prepare()
    {
        if (uiTex?.sprite is not { } sprite) return;
        tex = sprite.Texture ?? (sprite.FilePath is { } file ? Texture.FromPath(file) : null);
        if (tex is null) return;
        MyTex = new Texture(tex.Width, tex.Height);
        MyTex.SetPixels(tex.Pixels);
        MyTex.Apply();
        uiTex.sprite = Sprite.Create(MyTex, new UIRect(0, 0, MyTex.Width, MyTex.Height), new Vector2(0.5f, 0.5f), sprite.Name);
        mWidth = MyTex.Width;
        mHeight = MyTex.Height;
        maxColorA = mWidth * mHeight;
        colorA = 0;
        isStartEraser = false;
        isEndEraser = false;
    }

    /// <summary>A press at a window pixel: scratches there.</summary>
    public void PointerDown(Vector2 screen)
    {
        if (isEndEraser) return;
        startDraw = true;
        penultPos = screen;
        CheckPoint(screen);
    }

    /// <summary>The pointer moved to a window pixel while pressed: scratches along a curve from the last point.</summary>
    public void Drag(Vector2 p)
    {
        if (isEndEraser) return;
        if (twoPoints && Vector2.Distance(p, lastPos) > distance)
        {
            CheckPoint(p);
            int n = Math.Clamp((int)(Vector2.Distance(p, lastPos) / radius), 1, 10);
            Beizier(penultPos, lastPos, p, n, _curve);
            for (int i = 0; i < _curve.Count; i++) CheckPoint(_curve[i]);
            lastPos = p;
            if (_curve.Count >= 3) penultPos = _curve[^2];
        }
        else
        {
            twoPoints = true;
            lastPos = p;
        }
    }

    /// <summary>The press ended.</summary>
    public void PointerUp()
    {
        if (isEndEraser) return;
        startDraw = false;
        twoPoints = false;
    }

    /// <summary>
    /// Points of the quadratic curve from <paramref name="mid"/> to <paramref name="end"/> bent
    /// towards <paramref name="start"/>: <paramref name="mid"/>, the inner points at steps of
    /// 1 ÷ <paramref name="segments"/>, then <paramref name="end"/> (segments + 1 points), written into <paramref name="points"/>.
    /// </summary>
    public static void Beizier(Vector2 start, Vector2 mid, Vector2 end, int segments, List<Vector2> points)
    {
        points.Clear();
        points.Add(mid);
        for (int k = 1; k < segments; k++)
        {
            float t = k / (float)segments, u = 1f - t;
            points.Add(u * u * mid + 2f * t * u * start + t * t * end);
        }
        points.Add(end);
    }

    /// <summary>Clears the layer's pixels within the brush of a window pixel.</summary>
    private void CheckPoint(Vector2 screen)
    {
        if (MyTex is null || uiTex?.RectTransform is not { } rect) return;
        var local = rect.ScreenToLocal(screen);
        float a = local.X, b = local.Y;
        int halfW = mWidth / 2, halfH = mHeight / 2;
        if (!(-halfW < a && a < halfW && -halfH < b && b < halfH)) return;

        var pixels = MyTex.Pixels;
        int ai = (int)a, bi = (int)b;
        float brush2 = (float)brushSize * brushSize;
        for (int i = ai - brushSize; i < ai + brushSize; i++)
        {
            int x = i + halfW;
            if ((uint)x >= (uint)mWidth) continue;
            for (int j = bi - brushSize; j < bi + brushSize; j++)
            {
                if ((i - a) * (i - a) + (j - b) * (j - b) > brush2) continue;
                // Local y grows upward; the picture's rows run from the top.
                int y = mHeight - 1 - (j + halfH);
                if ((uint)y >= (uint)mHeight) continue;
                int alpha = (y * mWidth + x) * 4 + 3;
                if (pixels[alpha] == 0) continue;
                colorA += 1;
                pixels[alpha] = 0;
            }
        }

        if (!isStartEraser)
        {
            isStartEraser = true;
            _percentRoutine = StartRoutine(RepeatPercent());
            eraserStartEvent?.Invoke();
        }
        MyTex.Apply();
    }

    private IEnumerator RepeatPercent()
    {
        var wait = new WaitForSeconds(0.2f);
        while (!isEndEraser)
        {
            getTransparentPercent();
            if (isEndEraser) yield break;
            yield return wait;
        }
    }

    private void getTransparentPercent()
    {
        if (isEndEraser) return;
        fate = Math.Round(colorA / maxColorA * 100.0, 2);
        if (fate < rate) return;
        isEndEraser = true;
        // Ends the repetition; stopping it from inside its own step is safe.
        StopRoutine(_percentRoutine);
        uiTex?.GameObject.SetActive(false);
        eraserEndEvent?.Invoke();
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData e) => PointerDown(e.Position);

    // The frame a press becomes a drag already carries movement, as every later one does.
    void IDragHandler.OnBeginDrag(PointerEventData e) => Drag(e.Position);

    void IDragHandler.OnDrag(PointerEventData e) => Drag(e.Position);

    void IDragHandler.OnEndDrag(PointerEventData e) { }

    void IPointerUpHandler.OnPointerUp(PointerEventData e) => PointerUp();
}
