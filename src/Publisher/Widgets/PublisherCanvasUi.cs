using System.Numerics;
using Quenby.Platform;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;
using Quenby.Platform.UI;
using UIText = Quenby.Platform.UI.Text;

namespace Quenby.Publisher;

/// <summary>
/// The publisher's interface layer on the engine's UI: widgets, placeholder ads and toasts are
/// UI objects (images, texts, buttons) under a canvas of their own, "KoCanvas", which sorts above
/// the game's screens so an ad covers whatever screen is open. Presses reach their buttons through
/// the UI's pointer routing, so "is the pointer over the UI" covers them and gameplay ignores them.
/// </summary>
/// <remarks>
/// The canvas is made on first use in the current engine and kept across scene loads; a new
/// engine gets a new one. Every text is drawn in the game's font ("Fonts/SIMHEI"), which holds
/// the Chinese characters of the messages; the captions and button labels of the layer's own
/// elements pass through <see cref="PublisherServices.LocalizeText"/>. Main thread only.
/// </remarks>
public sealed class PublisherCanvasUi : IPublisherUi
{
    /// <summary>Name of the publisher's interface root.</summary>
    public const string CanvasName = "KoCanvas";

    /// <summary>Sort order of the publisher's canvas: above the game's screens (which use 0).</summary>
    public const int CanvasSortOrder = 100;

    private static readonly Rgba Ink = Rgba.FromBytes(32, 36, 48);
    private static readonly Rgba Paper = Rgba.FromBytes(250, 247, 240);
    private static readonly Rgba Accent = Rgba.FromBytes(255, 190, 60);
    private const float FrameWidth = 4f;

    private PublisherUiNode? _canvas;
    private Engine? _canvasEngine;

    public int ScreenWidth => Application.ScreenWidth;

    public int ScreenHeight => Application.ScreenHeight;

    public IPublisherNode? FindCanvas()
    {
        var engine = Engine.CurrentOrNull;
        if (engine == null) return null;
        if (_canvas is { IsAlive: true } && ReferenceEquals(engine, _canvasEngine)) return _canvas;
        var go = new GameObject(CanvasName);
        go.KeepAcrossSceneLoads();
        _canvas = PublisherUiNode.Of(go);
        go.AddComponent<Canvas>().SortOrder = CanvasSortOrder;
        _canvasEngine = engine;
        return _canvas;
    }

    public IPublisherNode Instantiate(KoWidgetTemplate template, IPublisherNode? parent)
    {
        var node = NewNode(template.Name, new Vector2(template.Width, template.Height), parent);
        var look = Look.Of(template.Name);
        // The element's own image is its frame; the fill sits inside it. Both take the pointer, so
        // a press on the element that misses its buttons goes no further.
        node.AddComponent<Image>().color = look.Outline;
        var fill = Child(node, "Fill", look.Fill);
        float inset = look.Outline.A > 0f ? FrameWidth : 0f;
        fill.Rect.Stretch(inset, inset, inset, inset);

        var caption = NewNode("Caption", Vector2.Zero, node);
        caption.Rect.Stretch(0, 0, 0, look.TextAtTop ? template.Height * 0.2f : 0);
        node.Caption = Label(caption, PublisherServices.Localized(template.Name, template.Caption), look.TextSize, look.TextColour,
            look.TextAtTop ? TextAnchor.UpperCenter : TextAnchor.MiddleCenter);

        if (template.Name == KoWidgetTemplate.NativeRewardVideo.Name) AddVideoScreen(node);
        // Buttons over the whole element go first, so the smaller ones drawn later stay on top and take their presses.
        foreach (string button in template.Buttons)
            if (CoversElement(button, template)) AddButton(node, button, template);
        foreach (string button in template.Buttons)
            if (!CoversElement(button, template)) AddButton(node, button, template);
        return node;
    }

    public IPublisherNode CreatePanel(string name, IPublisherNode parent, Vector2 size, Vector4 color)
    {
        var node = NewNode(name, size, parent);
        // A message panel shows and never takes a press meant for the screen under it.
        var image = node.AddComponent<Image>();
        image.color = Colour(color);
        image.RaycastTarget = false;
        return node;
    }

    public IPublisherNode CreateText(string name, IPublisherNode parent, Vector2 size, string text, string fontPath, int fontSize, Vector4 color)
    {
        // The UI draws every text in the game's font; fontPath names that same resource.
        var node = NewNode(name, size, parent);
        node.Caption = Label(node, text, fontSize, Colour(color), TextAnchor.MiddleCenter);
        return node;
    }

    private static PublisherUiNode NewNode(string name, Vector2 size, IPublisherNode? parent)
    {
        var node = PublisherUiNode.Of(new GameObject(name));
        node.Rect.SizeDelta = size;
        if (parent != null) node.SetParent(parent);
        return node;
    }

    private static PublisherUiNode Child(PublisherUiNode parent, string name, Rgba colour)
    {
        var node = NewNode(name, Vector2.Zero, parent);
        node.AddComponent<Image>().color = colour;
        return node;
    }

    private static UIText Label(PublisherUiNode node, string text, float size, Rgba colour, TextAnchor alignment)
    {
        var label = node.AddComponent<UIText>();
        label.text = text;
        label.fontSize = size;
        label.color = colour;
        label.alignment = alignment;
        return label;
    }

    // Where a template's buttons sit: close in the top right corner, download at the right of a
    // strip, the bottom of a panel or along the bottom of a small element, the hidden download
    // (and a widget's only button) over all of it.
    private static void AddButton(PublisherUiNode element, string name, KoWidgetTemplate template)
    {
        float w = template.Width, h = template.Height;
        bool strip = h < 400;
        PublisherUiNode button;
        if (CoversElement(name, template))
        {
            // Invisible, but it takes the press: the whole element is the button.
            button = Child(element, name, Rgba.Clear);
            button.Rect.Stretch();
        }
        else if (name == "BtnClose")
        {
            float side = MathF.Min(90f, h * 0.4f);
            button = Child(element, name, Rgba.FromBytes(200, 60, 60));
            button.Rect.SizeDelta = new Vector2(side, side);
            button.LocalPosition = new Vector3(w / 2 - side * 0.6f, h / 2 - side * 0.6f, 0);
            Label(button, "X", side * 0.5f, Paper, TextAnchor.MiddleCenter);
        }
        else
        {
            button = Child(element, name, Rgba.FromBytes(60, 170, 90));
            float labelSize = 36;
            if (w < 400)
            {
                // A small element (the floating icon) gets a strip along its bottom edge.
                button.Rect.SizeDelta = new Vector2(w - 2 * FrameWidth, h * 0.3f);
                button.LocalPosition = new Vector3(0, -h / 2 + FrameWidth + h * 0.15f, 0);
                labelSize = h * 0.13f;
            }
            else
            {
                button.Rect.SizeDelta = strip ? new Vector2(260, h * 0.55f) : new Vector2(MathF.Min(420, w * 0.8f), 110);
                button.LocalPosition = strip ? new Vector3(w / 2 - 130 - h * 0.55f, 0, 0) : new Vector3(0, -h / 2 + 100, 0);
            }
            if (name == "BtnDownLoad") Label(button, PublisherServices.Localized(name, "Download"), labelSize, Paper, TextAnchor.MiddleCenter);
        }
        var press = button.AddComponent<Button>();
        // An ad that covers the screen closes on Esc before anything under it does.
        press.Back = name == "BtnClose" && CoversScreen(template);
        press.onClick.AddListener(() => Click(element, name));
    }

    private static bool CoversScreen(KoWidgetTemplate template) =>
        template.Name == KoWidgetTemplate.NativeIntersitial.Name || template.Name == KoWidgetTemplate.NativeRewardVideo.Name;

    private static bool CoversElement(string button, KoWidgetTemplate template) =>
        button == "BtnHideDownLoad" || template.Buttons.Count == 1 && button != "BtnClose";

    // The placeholder video: a 16:9 screen in the middle and the bar of what has played.
    private static void AddVideoScreen(PublisherUiNode element)
    {
        var frame = Child(element, "VideoFrame", Accent);
        frame.Rect.SizeDelta = new Vector2(960, 540);
        var screen = Child(frame, "Screen", Rgba.FromBytes(20, 24, 40));
        screen.Rect.Stretch(FrameWidth, FrameWidth, FrameWidth, FrameWidth);
        Label(screen, PublisherServices.Localized("VideoScreen", "AD"), 90, Accent, TextAnchor.MiddleCenter);

        var track = Child(element, "Progress", Rgba.FromBytes(255, 255, 255, 60));
        track.Rect.SizeDelta = new Vector2(960, 16);
        track.LocalPosition = new Vector3(0, -270 - 38, 0);
        var bar = Child(track, "Played", Accent);
        bar.Rect.Stretch();
        var played = bar.GetComponent<Image>()!;
        played.fillMethod = FillMethod.Horizontal;
        played.fillAmount = 0f;
        element.AddComponent<RewardVideoProgress>().Bar = played;
    }

    /// <summary>A button of an element was clicked: the element's behaviour gets the button's name.</summary>
    private static void Click(PublisherUiNode element, string button)
    {
        if (!element.IsAlive) return;
        switch (element.Behaviour)
        {
            case NativeAdPlaceholder placeholder: placeholder.OnBtnClickListener(button); break;
            case NativeRewardVideoAd video: video.OnBtnClickListener(button); break;
            case MoreGameWidget moreGames: moreGames.OnBtnClickListener(); break;
            case PrivacyWidget privacy: privacy.OnBtnClickListener(); break;
            case RemoveAdWidget removeAd: removeAd.OnBtnClickListener(); break;
        }
    }

    // Colours of code-made elements come as red, green, blue, alpha from 0 to 1; more than 1 saturates.
    private static Rgba Colour(Vector4 c) => new(
        Math.Clamp(c.X, 0f, 1f), Math.Clamp(c.Y, 0f, 1f), Math.Clamp(c.Z, 0f, 1f), Math.Clamp(c.W, 0f, 1f));

    /// <summary>How an element of each template looks; the placeholders are plain blocks in the house colours.</summary>
    private readonly record struct Look(Rgba Fill, Rgba Outline, float TextSize, Rgba TextColour, bool TextAtTop = false)
    {
        public static Look Of(string templateName) => templateName switch
        {
            "NativeBannerAd" => new Look(Ink, Accent, 54, Paper),
            "NativeIntersititialAd" => new Look(Ink, Accent, 72, Paper, TextAtTop: true),
            "NativeIconAd" => new Look(Accent, Paper, 40, Ink),
            "NativeRewardVideoAd" => new Look(new Rgba(0.05f, 0.05f, 0.08f, 0.78f), Rgba.Clear, 70, Paper, TextAtTop: true),
            _ => new Look(Paper, Ink, 40, Ink),
        };
    }
}
