/*
 * Paints the tree of nodes under the UI's canvas and finds which element a press lands on, keeping
 * no layout between calls. Both paths start at Frame, which fits the canvas into the current
 * window, and go down through Place, which turns a node's local position and scale into a screen
 * centre and a pixels-per-unit factor, so the picture and the hit areas agree. Drawing recurses to
 * any depth and takes its colours from Look. A press checks just the canvas's children and their
 * direct children, then passes the hit child's name to the element's behaviour object.
 */
using System.Numerics;
using Quenby.Platform;
using Quenby.Platform.Runtime;

namespace Quenby.Publisher;

/// <summary>
/// Draws the publisher's interface elements (widgets, placeholder ads, toasts) of a
/// <see cref="LogicalPublisherUi"/> over the game, and turns a press on one of their buttons into
/// its click. The 1080 × 1920 canvas is fitted into the window, centred.
/// </summary>
public sealed class PublisherUiLayer : IDrawLayer
{
    private const float CanvasWidth = 1080f, CanvasHeight = 1920f;

    private readonly LogicalPublisherUi _ui;
    private readonly IScreenPainter _painter;
    /// <summary>
    /// Asked again on each draw and press, so a resized window takes effect at the next call.
    /// </summary>
    private readonly Func<Vector2> _screenSize;

    public PublisherUiLayer(LogicalPublisherUi ui, IScreenPainter painter, Func<Vector2> screenSize)
    {
        _ui = ui;
        _painter = painter;
        _screenSize = screenSize;
    }

    public void Draw()
    {
        if (_ui.Canvas is not { IsAlive: true } canvas) return;
        var frame = Frame();
        var children = canvas.Children;
        // List order is paint order: a later child covers an earlier one. The canvas node itself
        // is not painted, and its own position and scale play no part.
        for (int i = 0; i < children.Count; i++) DrawNode(children[i], frame.Centre, frame.Scale);
    }

    /// <summary>
    /// A press at <paramref name="pointer"/> (window pixels): the top-most element under it whose
    /// button was hit gets the click. True when an element took it.
    /// </summary>
    public bool Press(Vector2 pointer)
    {
        if (_ui.Canvas is not { IsAlive: true } canvas) return false;
        var frame = Frame();
        var children = canvas.Children;
        // Runs against the paint order, so the element seen on top is tested first.
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var node = children[i];
            if (!node.IsAlive) continue;
            var (centre, scale) = Place(node, frame.Centre, frame.Scale);
            // An element without a behaviour lets the press through to whatever lies beneath it.
            if (node.Behaviour == null || !Inside(pointer, centre, node.Size * scale)) continue;
            // The press is already known to be inside the element, so a button reacts only where
            // it overlaps its element's rectangle.
            foreach (var button in node.Children)
            {
                var (bc, bs) = Place(button, centre, scale);
                if (!Inside(pointer, bc, button.Size * bs)) continue;
                Click(node.Behaviour, button.Name);
                return true;
            }
            return true; // the element swallows presses that miss its buttons
        }
        return false;
    }

    /// <summary>
    /// The name matters only to the first two kinds; for the other three a hit on any child is the
    /// click. A behaviour of another type does nothing here, yet Press still reports the press as
    /// taken.
    /// </summary>
    private static void Click(object behaviour, string button)
    {
        switch (behaviour)
        {
            case NativeAdPlaceholder placeholder: placeholder.OnBtnClickListener(button); break;
            case NativeRewardVideoAd video: video.OnBtnClickListener(button); break;
            case MoreGameWidget moreGames: moreGames.OnBtnClickListener(); break;
            case PrivacyWidget privacy: privacy.OnBtnClickListener(); break;
            case RemoveAdWidget removeAd: removeAd.OnBtnClickListener(); break;
        }
    }

    private (Vector2 Centre, float Scale) Frame()
    {
        var size = _screenSize();
        // The smaller ratio keeps the whole canvas visible. A 1920 × 1080 window gives min(1.78,
        // 0.5625) = 0.5625, so the canvas covers 607.5 × 1080 pixels around (960, 540).
        float fit = MathF.Min(size.X / CanvasWidth, size.Y / CanvasHeight);
        return (size / 2f, fit);
    }

    // Screen centre and pixels per interface unit of a node, from its parent's.
    private static (Vector2 Centre, float Scale) Place(IPublisherNode node, Vector2 parentCentre, float parentScale)
    {
        var p = node.LocalPosition;
        // Interface y grows upwards and screen y downwards, hence the minus. The offset is in the
        // parent's units: under a parent at (960, 540) with scale 0.5, a node at (100, 200) lands
        // at (1010, 440).
        var centre = parentCentre + new Vector2(p.X, -p.Y) * parentScale;
        // Only the X scale is read, so a node is expected to be scaled evenly on both axes.
        return (centre, parentScale * node.LocalScale.X);
    }

    private static bool Inside(Vector2 point, Vector2 centre, Vector2 size) =>
        MathF.Abs(point.X - centre.X) <= size.X / 2f && MathF.Abs(point.Y - centre.Y) <= size.Y / 2f;

    /// <summary>
    /// Paints a node before its children, so they appear on top of it. A dead node hides its whole
    /// subtree.
    /// </summary>
    private void DrawNode(IPublisherNode node, Vector2 parentCentre, float parentScale)
    {
        if (!node.IsAlive) return;
        var (centre, scale) = Place(node, parentCentre, parentScale);
        var size = node.Size * scale;
        var look = Look.Of(node);
        float x = centre.X - size.X / 2f, y = centre.Y - size.Y / 2f;
        if (look.Fill.A > 0f) _painter.FillRect(x, y, size.X, size.Y, look.Fill);
        // Lower limits in pixels here and for the text keep both visible when a small window
        // shrinks the scale.
        if (look.Outline.A > 0f) _painter.OutlineRect(x, y, size.X, size.Y, MathF.Max(1f, 4f * scale), look.Outline);
        // Drawn over the element's fill but under its text and children, which therefore stay
        // visible on top of the video.
        if (node.Behaviour is NativeRewardVideoAd video) DrawVideo(video, centre, scale);
        if (!string.IsNullOrEmpty(node.Text))
        {
            float textSize = MathF.Max(10f, look.TextSize * scale);
            float width = _painter.MeasureText(node.Text, textSize);
            // Text at the top starts a fifth of the way down the element, which leaves the middle
            // free; other text is centred by its size.
            float ty = look.TextAtTop ? y + size.Y * 0.2f : centre.Y - textSize / 2f;
            _painter.DrawText(node.Text, centre.X - width / 2f, ty, textSize, look.TextColour);
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) DrawNode(children[i], centre, scale);
    }

    // The placeholder video: a 16:9 screen in the middle and the bar of what has played.
    private void DrawVideo(NativeRewardVideoAd video, Vector2 centre, float scale)
    {
        float w = 960f * scale, h = 540f * scale;
        float x = centre.X - w / 2f, y = centre.Y - h / 2f;
        _painter.FillRect(x, y, w, h, Rgba.FromBytes(20, 24, 40));
        _painter.OutlineRect(x, y, w, h, MathF.Max(1f, 4f * scale), Rgba.FromBytes(255, 190, 60));
        float size = MathF.Max(10f, 90f * scale);
        const string label = "AD";
        _painter.DrawText(label, centre.X - _painter.MeasureText(label, size) / 2f, centre.Y - size / 2f, size, Rgba.FromBytes(255, 190, 60));
        // A video without a duration counts as fully played, which also avoids dividing by zero.
        // Elapsed 6 of 15 gives 0.4, so 384 of the bar's 960 units are filled; the clamp keeps the
        // fill inside its track.
        float done = video.Duration > 0f ? Math.Clamp(video.Elapsed / video.Duration, 0f, 1f) : 1f;
        float barY = y + h + 30f * scale, barH = MathF.Max(2f, 16f * scale);
        _painter.FillRect(x, barY, w, barH, Rgba.FromBytes(255, 255, 255, 60));
        _painter.FillRect(x, barY, w * done, barH, Rgba.FromBytes(255, 190, 60));
    }

    /// <summary>How an element of each kind looks; the placeholders are plain blocks in the house colours.</summary>
    private readonly record struct Look(Rgba Fill, Rgba Outline, float TextSize, Rgba TextColour, bool TextAtTop = false)
    {
        private static readonly Rgba Ink = Rgba.FromBytes(32, 36, 48);
        private static readonly Rgba Paper = Rgba.FromBytes(250, 247, 240);
        private static readonly Rgba Accent = Rgba.FromBytes(255, 190, 60);

        public static Look Of(IPublisherNode node)
        {
            if (node is LogicalPublisherNode { Template: null } plain)
            {
                // Panels and texts made in code (the toast) carry their own colour.
                var c = new Rgba(plain.Color.X, plain.Color.Y, plain.Color.Z, MathF.Min(1f, plain.Color.W));
                // A font size above zero marks a text node, whose colour goes to the letters with
                // no block behind them. Other nodes are matched by name; an unnamed part of a
                // templated element is left invisible, and only a free-standing panel is filled
                // with its own colour. Press does not consult the look, so an invisible button
                // still takes clicks.
                return plain.FontSize > 0
                    ? new Look(Rgba.Clear, Rgba.Clear, plain.FontSize, c)
                    : node.Name switch
                    {
                        "BtnClose" => new Look(Rgba.FromBytes(200, 60, 60), Paper, 40, Paper),
                        "BtnDownLoad" => new Look(Rgba.FromBytes(60, 170, 90), Rgba.Clear, 36, Paper),
                        "BtnHideDownLoad" => new Look(Rgba.Clear, Rgba.Clear, 0, Rgba.Clear),
                        _ when node.Parent is LogicalPublisherNode { Template: not null } => new Look(Rgba.Clear, Rgba.Clear, 0, Rgba.Clear),
                        _ => new Look(c, Rgba.Clear, 30, Paper),
                    };
            }
            return node.Name switch
            {
                "NativeBannerAd" => new Look(Ink, Accent, 54, Paper),
                "NativeIntersititialAd" => new Look(Ink, Accent, 72, Paper, TextAtTop: true),
                "NativeIconAd" => new Look(Accent, Paper, 40, Ink),
                "NativeRewardVideoAd" => new Look(new Rgba(0.05f, 0.05f, 0.08f, 0.78f), Rgba.Clear, 70, Paper, TextAtTop: true),
                _ => new Look(Paper, Ink, 40, Ink),
            };
        }
    }
}
