using System.Numerics;
using Quenby.Platform.Input;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;

namespace Quenby.Platform.UI;

/// <summary>
/// The UI of one engine: lays out every canvas, routes the pointer to the topmost graphic that
/// takes it, maps Esc and Enter (and the pad's B and A) to the topmost back and default buttons, and draws the canvases over the 3D scene.
/// </summary>
/// <remarks>
/// Layout runs after the frame's OnFrame hooks (for the events) and again before drawing (so
/// late moves show in the same frame); both passes reuse their buffers and allocate nothing
/// when the tree does not grow. Main thread only.
/// </remarks>
public sealed class UISystem : IFrameSystem, IDrawLayer
{
    /// <summary>Draw order of the UI layer: after the 3D scene (0), before overlays.</summary>
    public const int DrawOrder = 1000;

    /// <summary>Pixels a press must move before it becomes a drag.</summary>
    public const float DragThreshold = 10f;

    private readonly Engine _engine;
    private readonly List<Canvas> _canvases = new();
    private readonly List<DrawItem> _items = new(256);
    private readonly List<UIRect> _clips = new(8);
    private readonly List<Button> _backButtons = new(8);
    private readonly List<Button> _defaultButtons = new(8);
    private readonly List<Button> _buttons = new(32);
    private readonly UIVertex[] _frame = new UIVertex[24];
    private Button? _focused;
    private Vector2 _stickBefore;
    private readonly PointerEventData _pointer = new();
    private int _pass;

    // What the last layout saw; when none of it changed the layout still holds.
    private int _laidOutChanges = -1;
    private int _laidOutScreenWidth, _laidOutScreenHeight;
    private bool _canvasesChanged = true;

    private Component? _pressHandler;
    private Component? _upHandler;
    private Component? _clickHandler;
    private Component? _dragHandler;
    private bool _clickEligible;
    private Selectable? _pressedSelectable;

    private UISystem(Engine engine)
    {
        _engine = engine;
        engine.AddFrameSystem(this);
        engine.AddDrawLayer(this, DrawOrder);
    }

    /// <summary>The UI of the engine, made on first use.</summary>
    public static UISystem For(Engine engine) => engine.GetOrAddService(static e => new UISystem(e));

    /// <summary>Where the canvases draw; null picks the window renderer when a window is open, else a counting one.</summary>
    public IUIRenderer? Renderer { get; set; }

    /// <summary>Layout passes run so far; frames with no UI change run none.</summary>
    internal int LayoutPasses => _pass;

    /// <summary>Graphics laid out in the last pass, in draw order.</summary>
    public int LaidOutGraphics => _items.Count;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
        SortCanvases();
    }

    internal void RemoveCanvas(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _canvasesChanged = true;
    }

    internal void SortCanvases()
    {
        _canvasesChanged = true;
        // Insertion sort keeps equal sort orders in the order they were enabled.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    /// <summary>The renderer drawing would use now.</summary>
    public IUIRenderer ActiveRenderer => Renderer ??= RaylibUIRenderer.WindowIsOpen ? new RaylibUIRenderer() : new CountingUIRenderer();

    void IFrameSystem.Update()
    {
        LayoutIfChanged();
        RoutePointer();
        RouteKeys();
    }

    void IDrawLayer.Draw()
    {
        LayoutIfChanged();
        Draw(ActiveRenderer);
    }

    // Lays out again only when a laid-out object, a canvas or the window size changed since the
    // last pass. When laid-out objects only moved (a tween, a scroll), just their subtrees are placed again.
    private void LayoutIfChanged()
    {
        if (_canvasesChanged || _laidOutChanges != Transform.UITreeChanges
            || _laidOutScreenWidth != Application.ScreenWidth || _laidOutScreenHeight != Application.ScreenHeight)
        {
            Layout();
            return;
        }
        if (Transform.UIMoves.Count == 0) return;
        if (!PlaceMovedAgain())
        {
            Layout();
            return;
        }
        Transform.ForgetUIMoves();
        _laidOutChanges = Transform.UITreeChanges;
    }

    /// <summary>Places every active UI object and lists the graphics in draw order.</summary>
    public void Layout()
    {
        LayOutCanvases();
        // Taken after the pass: the positions the pass itself settles need no second pass.
        Transform.ForgetUIMoves();
        _laidOutChanges = Transform.UITreeChanges;
        _laidOutScreenWidth = Application.ScreenWidth;
        _laidOutScreenHeight = Application.ScreenHeight;
        _canvasesChanged = false;
    }

    private void LayOutCanvases()
    {
        _pass++;
        _items.Clear();
        _clips.Clear();
        _backButtons.Clear();
        _defaultButtons.Clear();
        _buttons.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled || canvas.Transform.Parent is not null) continue;
            var rootRt = canvas.GameObject.GetComponent<RectTransform>();
            var rootRect = rootRt is not null ? rootRt.LocalRect(UIRect.Empty) : CanvasRect(canvas);
            var m = canvas.CanvasToScreen;
            canvas.Transform.LaidOutByUI = true;
            Collect(canvas.GameObject, m, rootRect, -1);
            if (rootRt is not null)
            {
                // The canvas's children are laid out under no clip, whatever the root carries.
                rootRt.ScreenMatrix = m;
                rootRt.LaidOutRect = rootRect;
                rootRt.LaidOutPass = _pass;
                rootRt.LaidOutChildClip = -1;
            }
            var kids = canvas.Transform.ChildList;
            for (int k = 0; k < kids.Count; k++) Visit(kids[k], m, rootRect, -1);
        }
    }

    /// <summary>
    /// Places the subtrees of the moved objects again under their parents' last placement,
    /// updating their graphics and clips where the last full pass listed them. False when that
    /// cannot be done (a parent or graphic the last pass did not lay out): a full pass is needed.
    /// </summary>
    private bool PlaceMovedAgain()
    {
        _replacing = true;
        try
        {
            var moves = Transform.UIMoves;
            for (int i = 0; i < moves.Count; i++)
            {
                var t = moves[i];
                var go = t.GameObject;
                if (go.IsGone || !ReferenceEquals(go.Graph, _engine.Scene) || !go.ActiveInHierarchy) continue;
                if (t.Parent?.GameObject.GetComponent<RectTransform>() is not { } parent || parent.LaidOutPass != _pass) return false;
                if (!Visit(t, parent.ScreenMatrix, parent.LaidOutRect, parent.LaidOutChildClip)) return false;
            }
            return true;
        }
        finally
        {
            _replacing = false;
        }
    }

    // While true, Visit and Collect update the entries of the last pass instead of listing anew.
    private bool _replacing;

    private static UIRect CanvasRect(Canvas canvas)
    {
        var s = canvas.Size;
        return new UIRect(-s.X * 0.5f, -s.Y * 0.5f, s.X, s.Y);
    }

    // False only while placing moved objects again, when an entry of the last pass is missing.
    private bool Visit(Transform t, in Matrix3x2 parentMatrix, in UIRect parentRect, int clip)
    {
        var go = t.GameObject;
        // Watched even while inactive, so activating it lays the tree out again.
        t.LaidOutByUI = true;
        if (!go.ActiveInHierarchy) return true;
        var rt = go.GetComponent<RectTransform>();
        UIRect rect;
        if (rt is not null)
        {
            rt.Sync(parentRect);
            rect = rt.LocalRect(parentRect);
        }
        else rect = UILayout.DefaultRect;
        var m = UILayout.LocalMatrix(t) * parentMatrix;
        int childClip = Collect(go, m, rect, clip);
        if (childClip == Missing) return false;
        if (rt is not null)
        {
            rt.ScreenMatrix = m;
            rt.LaidOutRect = rect;
            rt.LaidOutPass = _pass;
            rt.LaidOutChildClip = childClip;
        }
        var kids = t.ChildList;
        for (int i = 0; i < kids.Count; i++)
            if (!Visit(kids[i], m, rect, childClip)) return false;
        return true;
    }

    private const int Missing = int.MinValue;

    // Lists the object's graphics and back buttons; returns the clip its children draw under,
    // or Missing when placing a moved object again meets something the last pass did not list.
    private int Collect(GameObject go, in Matrix3x2 m, in UIRect rect, int clip)
    {
        int childClip = clip;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            switch (c)
            {
                case Graphic g:
                    if (_replacing)
                    {
                        if (g.LaidOutPass != _pass) return Missing;
                        _items[g.LaidOutIndex] = new DrawItem(g, m, rect, clip);
                        break;
                    }
                    g.LaidOutIndex = _items.Count;
                    g.LaidOutPass = _pass;
                    _items.Add(new DrawItem(g, m, rect, clip));
                    break;
                case Mask mask:
                    var bounds = ScreenBounds(m, rect);
                    if (clip >= 0) bounds = bounds.Intersect(_clips[clip]);
                    if (_replacing)
                    {
                        if (mask.ClipPass != _pass) return Missing;
                        _clips[mask.ClipIndex] = bounds;
                    }
                    else
                    {
                        mask.ClipIndex = _clips.Count;
                        mask.ClipPass = _pass;
                        _clips.Add(bounds);
                    }
                    childClip = mask.ClipIndex;
                    mask.LaidOutClip = bounds;
                    break;
                case Button button when !_replacing:
                    if (button.Back) _backButtons.Add(button);
                    if (button.Default) _defaultButtons.Add(button);
                    _buttons.Add(button);
                    break;
            }
        }
        return childClip;
    }

    private static UIRect ScreenBounds(in Matrix3x2 m, in UIRect r) => UIRect.Bounds(
        Vector2.Transform(r.Min, m), Vector2.Transform(new Vector2(r.XMax, r.YMin), m),
        Vector2.Transform(r.Max, m), Vector2.Transform(new Vector2(r.XMin, r.YMax), m));

    /// <summary>
    /// Rows of window pixels along the bottom edge that a plain opaque image of the last layout
    /// covers from side to side (a banner): whatever the scene draws there is never seen, and the
    /// scene renderer leaves them out. 0 when nothing covers the bottom so.
    /// </summary>
    public int CoveredBottomRows()
    {
        float width = Application.ScreenWidth, height = Application.ScreenHeight;
        float top = height;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            // A picture may have see-through parts, a clip or a shader may cut it, a turn tilts it.
            if (item.Graphic is not Image { sprite: null, Material: null } image || item.Graphic.IsDestroyed || item.Clip >= 0) continue;
            if (image.fillMethod != FillMethod.None && image.fillAmount < 1f) continue;
            if ((image.Color * image.StateTint).A < 1f || item.Matrix.M12 != 0f || item.Matrix.M21 != 0f) continue;
            var bounds = ScreenBounds(item.Matrix, image.DrawnRect(item.Rect));
            if (bounds.XMin <= 0f && bounds.XMax >= width && bounds.YMax >= height && bounds.YMin < top) top = bounds.YMin;
        }
        // Whole rows only, and the row the edge cuts stays drawn.
        return Math.Max(0, (int)(height - MathF.Ceiling(top)));
    }

    /// <summary>Draws the graphics of the last layout.</summary>
    public void Draw(IUIRenderer renderer)
    {
        if (renderer is IGlyphSource glyphs)
        {
            for (int i = 0; i < _items.Count; i++)
                if (_items[i].Graphic is Text t) glyphs.Require(t.text);
            glyphs.Commit();
        }
        int clip = -1;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.Graphic.IsDestroyed) continue;
            if (item.Clip != clip)
            {
                if (clip >= 0) renderer.PopClip();
                clip = item.Clip;
                if (clip >= 0) renderer.PushClip(_clips[clip]);
            }
            if (clip >= 0 && _clips[clip].Width <= 0) continue;
            var colour = item.Graphic.Color * item.Graphic.StateTint;
            if (colour.A <= 0f) continue;
            item.Graphic.Draw(renderer, item.Matrix, item.Rect, colour);
        }
        if (clip >= 0) renderer.PopClip();
        if (Focused is { } focused) DrawFocus(renderer, focused);
    }

    /// <summary>Colour of the frame round the focused button.</summary>
    public static readonly Rgba FocusColour = new(1f, 0.86f, 0.2f);

    /// <summary>Pixels between a focused button's edge and its frame, and the frame's thickness.</summary>
    public const float FocusMargin = 6f, FocusThickness = 5f;

    // Four bars round the button's bounds on the window.
    private void DrawFocus(IUIRenderer renderer, Button button)
    {
        var rt = button.GameObject.GetComponent<RectTransform>()!;
        var b = ScreenBounds(rt.ScreenMatrix, rt.LaidOutRect);
        float x0 = b.XMin - FocusMargin, y0 = b.YMin - FocusMargin, x1 = b.XMax + FocusMargin, y1 = b.YMax + FocusMargin, w = FocusThickness;
        Bar(0, x0 - w, y0 - w, x1 + w, y0);
        Bar(6, x0 - w, y1, x1 + w, y1 + w);
        Bar(12, x0 - w, y0, x0, y1);
        Bar(18, x1, y0, x1 + w, y1);
        renderer.DrawTriangles(null, _frame, FocusColour, null);
    }

    private void Bar(int at, float x0, float y0, float x1, float y1)
    {
        _frame[at] = new UIVertex(new Vector2(x0, y0), Vector2.Zero);
        _frame[at + 1] = new UIVertex(new Vector2(x1, y0), new Vector2(1f, 0f));
        _frame[at + 2] = new UIVertex(new Vector2(x1, y1), Vector2.One);
        _frame[at + 3] = new UIVertex(new Vector2(x0, y0), Vector2.Zero);
        _frame[at + 4] = new UIVertex(new Vector2(x1, y1), Vector2.One);
        _frame[at + 5] = new UIVertex(new Vector2(x0, y1), new Vector2(0f, 1f));
    }

    /// <summary>The topmost graphic that takes the pointer at a window pixel in the last layout, or null.</summary>
    public Graphic? HitTest(Vector2 screen) => HitTest(screen, null);

    /// <summary>
    /// The topmost graphic that takes the pointer at a window pixel among those under
    /// <paramref name="within"/> (one canvas's tree), or null; null <paramref name="within"/> looks at every canvas.
    /// </summary>
    public Graphic? HitTest(Vector2 screen, Transform? within)
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            var g = item.Graphic;
            if (!g.RaycastTarget || !g.IsActiveAndEnabled) continue;
            if (within is not null && !IsUnder(g.Transform, within)) continue;
            if (item.Clip >= 0 && !_clips[item.Clip].Contains(screen)) continue;
            if (!Matrix3x2.Invert(item.Matrix, out var inv)) continue;
            if (g.HitTest(Vector2.Transform(screen, inv), item.Rect)) return g;
        }
        return null;
    }

    private static bool IsUnder(Transform t, Transform root)
    {
        for (var at = t; at is not null; at = at.Parent)
            if (ReferenceEquals(at, root)) return true;
        return false;
    }

    /// <summary>True when the pointer is over a graphic that takes it: gameplay ignores such presses.</summary>
    public bool IsPointerOverUI() => HitTest(_engine.Input.PointerPosition) is not null;

    /// <summary>True when the pointer of the current engine is over the UI; false when no UI exists.</summary>
    public static bool IsPointerOverGameObject()
    {
        var engine = Engine.CurrentOrNull;
        return engine?.GetService<UISystem>() is { } ui && ui.IsPointerOverUI();
    }

    private void RoutePointer()
    {
        var input = _engine.Input;
        var pos = input.PointerPosition;
        _pointer.Position = pos;
        _pointer.Delta = input.PointerDelta;

        if (input.GetMouseButtonDown(0))
        {
            // The mouse is in hand again: the keys' focus goes until a direction is pressed.
            _focused = null;
            var hit = HitTest(pos);
            _pointer.Hit = hit;
            _pointer.PressPosition = pos;
            _pointer.Dragging = false;
            _pressHandler = Find<IPointerDownHandler>(hit);
            _upHandler = Find<IPointerUpHandler>(hit);
            _clickHandler = Find<IPointerClickHandler>(hit);
            _dragHandler = Find<IDragHandler>(hit);
            _clickEligible = _clickHandler is not null;
            _pressedSelectable = (_clickHandler ?? _pressHandler ?? _dragHandler)?.GameObject.GetComponent<Selectable>();
            if (_pressedSelectable is { Interactable: true }) _pressedSelectable.SetPressed(true);
            else _pressedSelectable = null;
            if (_pressHandler is IPointerDownHandler down) down.OnPointerDown(_pointer);
        }
        else if (input.GetMouseButton(0))
        {
            if (_dragHandler is not null && Alive(_dragHandler))
            {
                if (!_pointer.Dragging && Vector2.Distance(pos, _pointer.PressPosition) >= DragThreshold)
                {
                    _pointer.Dragging = true;
                    // A drag taken by another object (a scroll view under a button) ends the button's click.
                    if (!ReferenceEquals(_dragHandler.GameObject, _clickHandler?.GameObject))
                    {
                        _clickEligible = false;
                        ReleasePressed();
                    }
                    ((IDragHandler)_dragHandler).OnBeginDrag(_pointer);
                }
                else if (_pointer.Dragging && _pointer.Delta != Vector2.Zero) ((IDragHandler)_dragHandler).OnDrag(_pointer);
            }
        }
        else if (input.GetMouseButtonUp(0))
        {
            var hit = HitTest(pos);
            _pointer.Hit = hit;
            ReleasePressed();
            if (_upHandler is IPointerUpHandler up && Alive(_upHandler)) up.OnPointerUp(_pointer);
            if (_pointer.Dragging && _dragHandler is IDragHandler drag && Alive(_dragHandler)) drag.OnEndDrag(_pointer);
            if (_clickEligible && _clickHandler is IPointerClickHandler click && Alive(_clickHandler)
                && ReferenceEquals(Find<IPointerClickHandler>(hit), _clickHandler))
                click.OnPointerClick(_pointer);
            _pressHandler = _upHandler = _clickHandler = _dragHandler = null;
            _pointer.Dragging = false;
        }
    }

    private void ReleasePressed()
    {
        _pressedSelectable?.SetPressed(false);
        _pressedSelectable = null;
    }

    // Esc (or what is bound to back) presses the topmost back button, Enter (confirm) the topmost
    // default button; only one a click could reach, so a key never goes past an ad or a popup on top.
    private void RouteKeys()
    {
        var input = _engine.Input;
        if (input.GetActionDown(InputAction.Back)) PressTopmost(_backButtons);
        var step = NavigationStep(input);
        if (step != Vector2.Zero) MoveFocus(step);
        if (input.GetActionDown(InputAction.Confirm))
        {
            if (Focused is { } focused) focused.Press();
            else PressTopmost(_defaultButtons);
        }
    }

    /// <summary>Leaning the stick this far (of 1) past its last reading counts as one step of the focus.</summary>
    public const float StickStep = 0.6f;

    // This frame's step of the focus, y down as on the window: a direction key or the pad's
    // direction newly pressed, or the stick newly leant well over one way.
    private Vector2 NavigationStep(InputState input)
    {
        var step = Vector2.Zero;
        if (input.GetActionDown(InputAction.Up)) step.Y -= 1f;
        if (input.GetActionDown(InputAction.Down)) step.Y += 1f;
        if (input.GetActionDown(InputAction.Left)) step.X -= 1f;
        if (input.GetActionDown(InputAction.Right)) step.X += 1f;
        var stick = input.GamepadStick;
        if (step == Vector2.Zero)
        {
            if (stick.Y >= StickStep && _stickBefore.Y < StickStep) step.Y = -1f;
            else if (stick.Y <= -StickStep && _stickBefore.Y > -StickStep) step.Y = 1f;
            else if (stick.X >= StickStep && _stickBefore.X < StickStep) step.X = 1f;
            else if (stick.X <= -StickStep && _stickBefore.X > -StickStep) step.X = -1f;
        }
        _stickBefore = stick;
        return step;
    }

    /// <summary>
    /// The button that has the focus, while it can take it: under a focus group, active,
    /// interactable and reachable by a click; null otherwise (Enter then presses the default button).
    /// </summary>
    public Button? Focused => _focused is { } b && CanFocus(b) ? b : null;

    private bool CanFocus(Button b) =>
        !b.IsDestroyed && b.IsActiveAndEnabled && b.Interactable && FocusGroup.Holds(b.Transform) && IsReachable(b);

    /// <summary>
    /// Moves the focus one step that way (y down): to the nearest focusable button whose middle
    /// lies that way, weighing a sideways miss twice; the first step only shows the focus, on the
    /// topmost default button or else the one nearest the middle of the window. True when a
    /// button has the focus after.
    /// </summary>
    public bool MoveFocus(Vector2 direction)
    {
        if (Focused is not { } from)
        {
            // A button that had the focus under a popup keeps it for when the popup closes.
            if (FirstFocus() is not { } first) return false;
            _focused = first;
            return true;
        }
        var origin = Middle(from);
        Button? best = null;
        float bestCost = float.MaxValue;
        for (int i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            if (ReferenceEquals(b, from) || !CanFocus(b)) continue;
            var offset = Middle(b) - origin;
            float along = Vector2.Dot(offset, direction);
            float across = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            // Only what lies that way, within 60 degrees either side.
            if (along < 1f || across > 1.8f * along) continue;
            float cost = along + 2f * across;
            if (cost < bestCost)
            {
                bestCost = cost;
                best = b;
            }
        }
        if (best is not null) _focused = best;
        return true;
    }

    // The topmost default button, or else the one nearest the middle of the window.
    private Button? FirstFocus()
    {
        for (int i = _defaultButtons.Count - 1; i >= 0; i--)
            if (CanFocus(_defaultButtons[i])) return _defaultButtons[i];
        var middle = new Vector2(Application.ScreenWidth * 0.5f, Application.ScreenHeight * 0.5f);
        Button? nearest = null;
        float best = float.MaxValue;
        for (int i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            if (!CanFocus(b)) continue;
            float d = Vector2.DistanceSquared(Middle(b), middle);
            if (d < best)
            {
                best = d;
                nearest = b;
            }
        }
        return nearest;
    }

    private static Vector2 Middle(Button b)
    {
        var rt = b.GameObject.GetComponent<RectTransform>()!;
        return Vector2.Transform(rt.LaidOutRect.Center, rt.ScreenMatrix);
    }

    private void PressTopmost(List<Button> buttons)
    {
        // The last one laid out is the one drawn on top.
        for (int i = buttons.Count - 1; i >= 0; i--)
        {
            var b = buttons[i];
            if (!b.IsActiveAndEnabled || !b.Interactable) continue;
            if (IsReachable(b)) b.Press();
            return;
        }
    }

    /// <summary>
    /// Whether a click on the middle of the button would reach it: nothing that takes the pointer
    /// is drawn over it (a popup's cover, a placeholder ad).
    /// </summary>
    public bool IsReachable(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (button.GameObject.GetComponent<RectTransform>() is not { } rt || rt.LaidOutPass != _pass) return false;
        var middle = Vector2.Transform(rt.LaidOutRect.Center, rt.ScreenMatrix);
        return ReferenceEquals(Find<IPointerClickHandler>(HitTest(middle)), button);
    }

    /// <summary>
    /// Whether something that takes the pointer covers the middle of the window, other than the
    /// objects under <paramref name="except"/>: a press made by a key on the level goes nowhere then.
    /// </summary>
    public bool IsWindowMiddleCovered(Transform? except)
    {
        var hit = HitTest(new Vector2(Application.ScreenWidth * 0.5f, Application.ScreenHeight * 0.5f));
        return hit is not null && (except is null || !IsUnder(hit.Transform, except));
    }

    private static bool Alive(Component c) => c.IsActiveAndEnabled;

    /// <summary>The first component of the kind on the hit object or above it.</summary>
    private static Component? Find<T>(Graphic? hit) where T : class
    {
        if (hit is null) return null;
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return comps[i];
        }
        return null;
    }

    private readonly record struct DrawItem(Graphic Graphic, Matrix3x2 Matrix, UIRect Rect, int Clip);
}
