using Quenby.Platform.Logging;
using Quenby.Platform.Hosts;
using Quenby.Platform.Scene;
using Quenby.Platform.UI;

namespace Quenby.Game.Tests.Screens;

/// <summary>
/// A headless engine with the UI manager ready: screen templates come from a fixture table
/// first and the shipped resources second; pictures and localisation values from fixture tables.
/// </summary>
internal sealed class ScreenWorld : IDisposable
{
    public readonly Dictionary<string, string> Templates = new(StringComparer.Ordinal);
    public readonly Dictionary<string, Sprite> Pictures = new(StringComparer.Ordinal);
    public readonly Dictionary<string, string> Localisation = new(StringComparer.Ordinal);
    public readonly List<string> Sounds = new();
    public readonly List<string> Warnings = new();

    public ScreenWorld(int width = 540, int height = 960)
    {
        Host = new HeadlessHost(1f / 60f, width, height);
        ComponentRegistry.RegisterAssembly(typeof(UIMgr).Assembly);
        SingletonRegistry.ResetAll();
        ComponentRegistry.Register<UI_Sample_Ctrl>();
        ComponentRegistry.Register<UI_Sample_Ctrl>("UI_Other_Ctrl");
        ComponentRegistry.Register<UI_NotAScreen_Ctrl>();
        ScreenServices.LoadTemplate = LoadTemplate;
        ScreenServices.LoadSprite = path => Pictures.TryGetValue(path, out var s) ? s : null;
        ScreenServices.GetValueByKey = key => Localisation.TryGetValue(key, out var v) ? v : null;
        ScreenServices.PlaySound = Sounds.Add;
        ScreenServices.LogWarning = Warnings.Add;
        Templates["UGUI/UI_Prefabs/UI_Sample"] = ProbeTemplate("UI_Sample");
        Templates["UGUI/UI_Prefabs/UI_Other"] = ProbeTemplate("UI_Other");
        Templates["UGUI/UI_Prefabs/UI_NotAScreen"] = """{"name": "UI_NotAScreen"}""";
        Mgr = UIMgr.Instance;
        Mgr.init();
        UI = UISystem.For(Host.Engine);
        UI.Renderer = new CountingUIRenderer();
    }

    public HeadlessHost Host { get; }
    public UIMgr Mgr { get; }
    public UISystem UI { get; }

    /// <summary>A screen whose children cover the child-path rules: a button, a grandchild, two siblings of one name.</summary>
    public static string ProbeTemplate(string name) => $$"""
        {"name": "{{name}}", "components": [{"type": "RectTransform", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0]}],
         "children": [
           {"name": "Btn_Set", "components": [{"type": "RectTransform", "SizeDelta": [200, 100]}, {"type": "Image"}, {"type": "Button"}]},
           {"name": "Root_Coin", "components": [{"type": "RectTransform"}], "children": [
              {"name": "CoinNum", "components": [{"type": "RectTransform"}, {"type": "Text", "text": "0"}]}]},
           {"name": "Image", "active": false, "children": [{"name": "A"}]},
           {"name": "Image", "children": [{"name": "B"}]},
           {"name": "Logo", "components": [{"type": "RectTransform"}, {"type": "Image"}]},
           {"name": "Label", "components": [{"type": "RectTransform"}, {"type": "Text"}]}
         ]}
        """;

    private Template? LoadTemplate(string path)
    {
        if (Templates.TryGetValue(path, out var json)) return Template.Parse(json, path);
        var file = Path.Combine(AppContext.BaseDirectory, "resources", path + ".json");
        return File.Exists(file) ? Template.Parse(File.ReadAllText(file), path) : null;
    }

    public void RunFor(float seconds) => Host.RunFor(seconds);

    /// <summary>
    /// Shows a screen as the game ships it (the real template, tables and pictures), runs three
    /// frames and checks that nothing was warned about on the way.
    /// </summary>
    public UI_ctrl ShowShipped(string screen)
    {
        ScreenServices.Reset();
        ScreenServices.PlaySound = Sounds.Add;
        ScreenServices.LogWarning = Warnings.Add;
        LocalizationMgr.Instance.LoadCSV();
        using var log = Log.Capture();

        var ctrl = Mgr.ShowUIView(screen, "");
        Host.RunFrames(3);

        Assert.NotNull(ctrl);
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
        Assert.Empty(Warnings);
        return ctrl;
    }

    public void Dispose()
    {
        ScreenServices.Reset();
        Host.Dispose();
    }
}

/// <summary>A screen that writes its hooks into a journal and keeps a field across showings.</summary>
public sealed class UI_Sample_Ctrl : UI_ctrl
{
    public readonly List<string> Journal = new();
    public int uses;
    public Image? logo;

    public override void OnCreate()
    {
        base.OnCreate();
        Journal.Add("create");
    }

    public override void ResetText()
    {
        logo = view.TryGetValue("Logo", out var node) ? node.GetComponent<Image>() : null;
        if (logo is not null) logo.sprite = LocalizedPicture("Main_Root_Logo");
    }

    public override void OnShow() => Journal.Add("show");
    public override void OnHide() => Journal.Add("hide");
    protected override void OnFirstFrame() => Journal.Add("first");
    protected override void OnFrame() => Journal.Add("frame");
    protected override void OnLateFrame() => Journal.Add("late");
    protected override void OnDispose() => Journal.Add("dispose");
}

/// <summary>A class named like a screen that is not one.</summary>
public sealed class UI_NotAScreen_Ctrl : Component
{
}
