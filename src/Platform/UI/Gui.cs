using System.Numerics;
using Quenby.Platform.Runtime;

namespace Quenby.Platform.UI;

/// <summary>
/// Immediate-mode drawing for debug overlays, called from components' OnGui: labels, buttons,
/// windows the player can drag by the title bar, and scroll views, either at given rectangles or
/// stacked top to bottom by the layout calls. Window pixels, origin top left, y downward.
/// </summary>
/// <remarks>Main thread only. Controls are told apart by the order they are drawn in each frame.</remarks>
public static class Gui
{
    public const float LineHeight = 22f;
    public const float FontSize = 18f;
    public const float Padding = 6f;
    public const float TitleHeight = 26f;

    /// <summary>Width of the layout calls made outside any window.</summary>
    public const float ScreenLayoutWidth = 200f;

    private static readonly UIVertex[] s_quad = new UIVertex[6];
    private static readonly Stack<Area> s_areas = new();
    private static readonly Dictionary<int, float> s_contentHeights = new();
    private static int s_frame = -1;
    private static int s_nextId;
    private static int s_pressedId;
    private static int s_draggedWindow = -1;
    private static bool s_heldBefore;
    private static bool s_down, s_up, s_held;
    private static Vector2 s_pointer, s_pointerBefore;
    private static IUIRenderer? s_renderer;

    public static Rgba TextColour { get; set; } = Rgba.White;
    public static Rgba BoxColour { get; set; } = new(0.1f, 0.1f, 0.12f, 0.85f);
    public static Rgba ButtonColour { get; set; } = new(0.3f, 0.3f, 0.36f, 1f);
    public static Rgba ButtonPressedColour { get; set; } = new(0.5f, 0.5f, 0.6f, 1f);

    /// <summary>Where the calls draw; the UI's renderer of the current engine when not set.</summary>
    public static IUIRenderer? Renderer { get; set; }

    private static IUIRenderer Draw => Renderer ?? s_renderer!;

    // Reads the pointer once per frame: OnGui runs after the frame's input has been retired.
    private static void BeginCall()
    {
        var engine = Engine.Current;
        int frame = engine.Clock.FrameCount;
        if (frame == s_frame) return;
        bool first = s_frame < 0;
        s_frame = frame;
        s_nextId = 0;
        s_areas.Clear();
        // Layout calls outside a window stack down from the top left of the window.
        s_areas.Push(new Area(Vector2.Zero, ScreenLayoutWidth, -1));
        s_renderer = engine.GetService<UISystem>()?.ActiveRenderer ?? UISystem.For(engine).ActiveRenderer;
        var input = engine.Input;
        s_held = input.GetMouseButton(0);
        s_down = s_held && !s_heldBefore;
        s_up = !s_held && s_heldBefore;
        s_heldBefore = s_held;
        s_pointerBefore = first ? input.PointerPosition : s_pointer;
        s_pointer = input.PointerPosition;
        if (!s_held && !s_up) { s_pressedId = 0; s_draggedWindow = -1; }
    }

    /// <summary>A filled rectangle.</summary>
    public static void Box(UIRect r, Rgba colour)
    {
        BeginCall();
        var o = Offset();
        r = r with { X = r.X + o.X, Y = r.Y + o.Y };
        FillAbsolute(r, colour);
    }

    public static void Label(UIRect r, string text) => Label(r, text, TextColour);

    public static void Label(UIRect r, string text, Rgba colour)
    {
        BeginCall();
        var o = Offset();
        Draw.DrawText(text, new Vector2(r.X + o.X, r.Y + o.Y + (r.Height - FontSize) * 0.5f), FontSize, 0f, colour);
    }

    /// <summary>A button; true in the frame it is released over after being pressed on it.</summary>
    public static bool Button(UIRect r, string text)
    {
        BeginCall();
        int id = ++s_nextId;
        var o = Offset();
        var abs = r with { X = r.X + o.X, Y = r.Y + o.Y };
        bool over = abs.Contains(s_pointer) && InsideClip(s_pointer);
        if (s_down && over) s_pressedId = id;
        bool pressed = s_pressedId == id;
        FillAbsolute(abs, pressed && s_held ? ButtonPressedColour : ButtonColour);
        var size = Draw.MeasureText(text, FontSize);
        Draw.DrawText(text, new Vector2(abs.X + (abs.Width - size.X) * 0.5f, abs.Y + (abs.Height - FontSize) * 0.5f), FontSize, 0f, TextColour);
        bool clicked = s_up && pressed && over;
        if (clicked) s_pressedId = 0;
        return clicked;
    }

    /// <summary>
    /// A window with a title bar the player can drag; <paramref name="content"/> draws inside it
    /// with the layout calls. Returns the rectangle after dragging: keep it for the next frame.
    /// </summary>
    public static UIRect Window(int id, UIRect rect, string title, Action<int> content)
    {
        BeginCall();
        var bar = new UIRect(rect.X, rect.Y, rect.Width, TitleHeight);
        if (s_down && bar.Contains(s_pointer) && s_draggedWindow < 0) s_draggedWindow = id;
        if (s_draggedWindow == id && s_held && !s_down) rect = rect with { X = rect.X + s_pointer.X - s_pointerBefore.X, Y = rect.Y + s_pointer.Y - s_pointerBefore.Y };
        FillAbsolute(rect, BoxColour);
        FillAbsolute(new UIRect(rect.X, rect.Y, rect.Width, TitleHeight), ButtonColour);
        Draw.DrawText(title, new Vector2(rect.X + Padding, rect.Y + (TitleHeight - FontSize) * 0.5f), FontSize, 0f, TextColour);
        s_areas.Push(new Area(new Vector2(rect.X + Padding, rect.Y + TitleHeight + Padding), rect.Width - 2 * Padding, -1));
        Draw.PushClip(rect);
        try { content(id); }
        finally
        {
            Draw.PopClip();
            s_areas.Pop();
        }
        return rect;
    }

    /// <summary>Leaves space in the current layout.</summary>
    public static void Space(float pixels)
    {
        BeginCall();
        Advance(pixels);
    }

    /// <summary>A label in the current layout; a width of 0 or less takes the whole width.</summary>
    public static void Label(string text, float width = 0)
    {
        var r = Next(width, LineHeight);
        Label(r, text);
    }

    /// <summary>A button in the current layout, as wide as the layout.</summary>
    public static bool Button(string text)
    {
        var r = Next(0, LineHeight + 6);
        return Button(r, text);
    }

    public const float ScrollBarWidth = 8f;

    /// <summary>
    /// Opens a clipped area of the layout whose content scrolls with the wheel or a drag; returns
    /// the scroll position. A vertical bar shows where the view is when the content is taller, or always.
    /// </summary>
    public static Vector2 BeginScrollView(Vector2 scroll, float width, float height, bool alwaysShowVertical = false)
    {
        BeginCall();
        int id = ++s_nextId;
        var local = Next(width, height);
        var o = Offset();
        var abs = local with { X = local.X + o.X, Y = local.Y + o.Y };
        float contentHeight = s_contentHeights.TryGetValue(id, out var h) ? h : 0f;
        var wheel = Engine.Current.Input.Scroll;
        if (abs.Contains(s_pointer)) scroll.Y -= wheel.Y * LineHeight * 3;
        if (s_pressedId == 0 && s_held && abs.Contains(s_pointer)) scroll.Y -= s_pointer.Y - s_pointerBefore.Y;
        scroll.Y = Math.Clamp(scroll.Y, 0f, MathF.Max(0f, contentHeight - abs.Height));
        scroll.X = 0;
        Draw.PushClip(abs);
        bool bar = alwaysShowVertical || contentHeight > abs.Height;
        s_areas.Push(new Area(new Vector2(abs.X, abs.Y - scroll.Y), bar ? abs.Width - ScrollBarWidth : abs.Width, id, abs)
        {
            Scroll = scroll.Y,
            ShowBar = bar,
        });
        return scroll;
    }

    public static void EndScrollView()
    {
        if (s_areas.Count <= 1 || s_areas.Peek().ScrollId <= 0) return;
        var area = s_areas.Pop();
        if (area.ScrollId > 0) s_contentHeights[area.ScrollId] = area.Cursor;
        if (area.ShowBar)
        {
            var view = area.Clip;
            var track = new UIRect(view.XMax - ScrollBarWidth, view.Y, ScrollBarWidth, view.Height);
            FillAbsolute(track, BoxColour);
            float content = MathF.Max(area.Cursor, view.Height);
            float thumb = view.Height * view.Height / content;
            float at = content > view.Height ? area.Scroll / (content - view.Height) * (view.Height - thumb) : 0f;
            FillAbsolute(track with { Y = view.Y + at, Height = thumb }, ButtonColour);
        }
        Draw.PopClip();
    }

    /// <summary>Forgets every control's state (tests start from a clean slate).</summary>
    public static void Reset()
    {
        s_frame = -1;
        s_pressedId = 0;
        s_draggedWindow = -1;
        s_heldBefore = false;
        s_areas.Clear();
        s_contentHeights.Clear();
    }

    private static UIRect Next(float width, float height)
    {
        BeginCall();
        var a = s_areas.Peek();
        var r = new UIRect(0, a.Cursor, width > 0 ? width : a.Width, height);
        Advance(height + 2);
        return r;
    }

    private static void Advance(float pixels)
    {
        var a = s_areas.Pop();
        a.Cursor += pixels;
        s_areas.Push(a);
    }

    private static Vector2 Offset() => s_areas.Count > 0 ? s_areas.Peek().Origin : Vector2.Zero;

    private static bool InsideClip(Vector2 p)
    {
        foreach (var a in s_areas)
            if (a.ScrollId > 0 && !a.Clip.Contains(p)) return false;
        return true;
    }

    private static void FillAbsolute(in UIRect r, Rgba colour)
    {
        var a = new UIVertex(new Vector2(r.XMin, r.YMin), Vector2.Zero);
        var b = new UIVertex(new Vector2(r.XMax, r.YMin), Vector2.Zero);
        var c = new UIVertex(new Vector2(r.XMax, r.YMax), Vector2.Zero);
        var d = new UIVertex(new Vector2(r.XMin, r.YMax), Vector2.Zero);
        s_quad[0] = a; s_quad[1] = b; s_quad[2] = c; s_quad[3] = a; s_quad[4] = c; s_quad[5] = d;
        Draw.DrawTriangles(null, s_quad, colour, null);
    }

    private struct Area
    {
        public Area(Vector2 origin, float width, int scrollId, UIRect clip = default)
        {
            Origin = origin;
            Width = width;
            ScrollId = scrollId;
            Clip = clip;
            Cursor = 0;
            Scroll = 0;
            ShowBar = false;
        }

        public Vector2 Origin;
        public float Width;
        public int ScrollId;
        public UIRect Clip;
        public float Cursor;
        public float Scroll;
        public bool ShowBar;
    }
}
