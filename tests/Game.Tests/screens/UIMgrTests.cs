/*
 * Exercises the screen manager through a fresh ScreenWorld per test, which supplies the templates,
 * localised values, pictures and warnings that the manager works with. A test shows a screen, acts
 * on it through w.Mgr and reads back either the manager's answers or the probe screen's Journal,
 * the list of hooks that have run. Showing and hiding take effect within the call, while frame
 * hooks and final disposal wait for w.Host.Step(), so the place of each Step among the calls is
 * part of what is tested.
 */
using Quenby.Platform.Logging;
using Quenby.Platform.Scene;
using Quenby.Platform.UI;

namespace Quenby.Game.Tests.Screens;

public sealed class UIMgrTests
{
    /// <summary>
    /// IsType demands exactly this class, so a null result or another screen class fails here and
    /// the callers can use the probe without checking it.
    /// </summary>
    private static UI_Sample_Ctrl Show(ScreenWorld w, string name = "UI_Sample") => Assert.IsType<UI_Sample_Ctrl>(w.Mgr.ShowUIView(name, ""));

    [Fact]
    public void AScreenRunsItsHooksInOrderFromCreationToDestruction()
    {
        using var w = new ScreenWorld();
        var probe = Show(w);
        // Creation and showing run inside ShowUIView itself; "first", "frame" and "late" come only
        // with the step below.
        Assert.Equal(["create", "show"], probe.Journal);
        w.Host.Step();
        Assert.Equal(["create", "show", "first", "frame", "late"], probe.Journal);
        // From here the journal lists only what happens after the first frame.
        probe.Journal.Clear();
        w.Mgr.HideUIView("UI_Sample");
        // This step passes while the screen is hidden and must add nothing: the journal below goes
        // straight from "hide" to "show", with no "frame" or "late" between them.
        w.Host.Step();
        Show(w);
        w.Mgr.DestroyView("UI_Sample");
        // Gone from the frame at once (neither drawn nor run again), disposed at its end.
        Assert.Equal(["hide", "show", "hide"], probe.Journal);
        w.Host.Step();
        Assert.Equal(["hide", "show", "hide", "dispose"], probe.Journal);
    }

    [Fact]
    public void ShowingTwiceReactivatesTheScreenAndPutsItOnTop()
    {
        using var w = new ScreenWorld();
        var first = Show(w);
        w.Mgr.HideUIView("UI_Sample");
        // Another screen is now the last child, so the first one can only end up last again if
        // showing it moves it.
        Show(w, "UI_Other");
        var again = Show(w);
        Assert.Same(first, again);
        Assert.Equal(["create", "show", "hide", "show"], first.Journal);
        var root = w.Mgr.UIRoot!.Transform;
        // Two children, not three: the second showing of UI_Sample reused its object.
        Assert.Equal(2, root.ChildCount);
        Assert.Same(first.Transform, root.GetChild(root.ChildCount - 1));
        Assert.True(w.Mgr.IsAvtiveUIctrl("UI_Sample"));
    }

    [Fact]
    public void AHiddenScreenKeepsItsFieldsAndADestroyedOneStartsAfresh()
    {
        using var w = new ScreenWorld();
        var probe = Show(w);
        // A value set by hand marks this instance: 3 survives hiding, and a newly built screen
        // reads 0.
        probe.uses = 3;
        w.Mgr.HideUIView(probe.GameObject.Name);
        Assert.False(w.Mgr.IsAvtiveUIctrl("UI_Sample"));
        // Hiding makes the screen inactive but leaves it registered, which is why the next show
        // finds the same object.
        Assert.Same(probe, w.Mgr.GetViewByName("UI_Sample"));
        Assert.Equal(3, Show(w).uses);

        w.Mgr.DestroyAllView();
        Assert.Null(w.Mgr.GetViewByName("UI_Sample"));
        // The name is free before any step has run, so the new screen is built while the old one
        // still waits for its disposal. The step further down must then destroy the old object
        // alone.
        var fresh = Show(w);
        Assert.NotSame(probe, fresh);
        Assert.Equal(0, fresh.uses);
        Assert.Equal(["create", "show"], fresh.Journal);
        w.Host.Step();
        Assert.True(probe.GameObject.IsDestroyed);
        Assert.False(fresh.GameObject.IsDestroyed);
    }

    [Fact]
    public void SubViewsAreNewEachTimeAndNeverRegistered()
    {
        using var w = new ScreenWorld();
        var screen = Show(w);
        // With no parent given the sub-view goes under UIRoot; with one given, as for the third,
        // it goes under that object.
        var a = w.Mgr.ShowSubView("UI_Sample", null);
        var b = w.Mgr.ShowSubView("UI_Sample", null);
        var inside = w.Mgr.ShowSubView("UI_Sample", screen.GameObject);
        Assert.NotNull(a);
        Assert.NotSame(a, b);
        Assert.Same(w.Mgr.UIRoot!.Transform, a!.Transform.Parent);
        Assert.Same(screen.Transform, inside!.Transform.Parent);
        // Three sub-views of the same name have been made since, and the name still leads to the
        // screen.
        Assert.Same(screen, w.Mgr.GetViewByName("UI_Sample"));

        // Hiding everything goes by the registered screens, so the two sub-views directly under
        // UIRoot stay active.
        w.Mgr.HideAllViews();
        Assert.False(screen.GameObject.ActiveSelf);
        Assert.True(a.GameObject.ActiveSelf && b!.GameObject.ActiveSelf);

        // A sub-view goes away with the screen it was placed in.
        w.Mgr.DestroyView("UI_Sample");
        w.Host.Step();
        Assert.True(inside.GameObject.IsDestroyed);
    }

    [Theory]
    [InlineData("Popups/UI_Sample", "UGUI/UI_Prefabs/Popups/UI_Sample", "UI_Sample")]
    [InlineData("A/B/UI_Sample", "UGUI/UI_Prefabs/A/B/UI_Sample", "UI_Sample")]
    public void APathInTheNameLoadsFromThereAndRegistersTheLastPart(string name, string templatePath, string key)
    {
        using var w = new ScreenWorld();
        // The key only names the template's root object; the lookup below goes by the name the
        // shown object carries.
        w.Templates[templatePath] = ScreenWorld.ProbeTemplate(key);
        var shown = w.Mgr.ShowUIView(name, "");
        Assert.NotNull(shown);
        Assert.Same(shown, w.Mgr.GetViewByName(shown!.GameObject.Name));
        // Asking again with the full path finds the registered screen instead of building a second
        // one.
        Assert.Same(shown, w.Mgr.ShowUIView(name, ""));
    }

    [Fact]
    public void AnOverridePathReplacesTheTemplateFolder()
    {
        using var w = new ScreenWorld();
        w.Templates["Elsewhere/Probe"] = ScreenWorld.ProbeTemplate("UI_Sample");
        // With the usual template gone, only the override path can supply the screen.
        w.Templates.Remove("UGUI/UI_Prefabs/UI_Sample");
        Assert.NotNull(w.Mgr.ShowUIView("UI_Sample", "Elsewhere/Probe"));
    }

    [Fact]
    public void NamesThatAreNotRegisteredScreensAreIgnored()
    {
        using var w = new ScreenWorld();
        // This child of UIRoot comes from the UI_Sample template, so a manager that searched the
        // children by name instead of its register would hide it below.
        var toast = w.Mgr.ShowSubView("UI_Sample", null)!;
        w.Mgr.HideUIView("UI_Sample");    // a child of UIRoot, but not registered
        w.Mgr.HideUIView("UI_Nothing");
        w.Mgr.DestroyView("UI_Nothing");
        Assert.True(toast.GameObject.ActiveSelf);
        Assert.Null(w.Mgr.GetViewByName("UI_Nothing"));
        Assert.False(w.Mgr.IsAvtiveUIctrl("UI_Nothing"));
    }

    [Theory]
    [InlineData("UI_Missing", "\"UGUI/UI_Prefabs/UI_Missing\" is missing")]        // no template
    [InlineData("UI_Sample", "UI_Sample: Btn_Set: unknown component type 'Gizmo'")]       // a template that does not read
    [InlineData("UI_NoClass", "no screen class \"UI_NoClass_Ctrl\"")]              // a template without a class
    [InlineData("UI_NotAScreen", "is not a screen class")]                         // a class that is not a UI_ctrl
    public void AMissingOrBrokenTemplateOrClassFailsWithAnErrorAndNoEntry(string name, string message)
    {
        using var w = new ScreenWorld();
        // This template reads correctly, so the failure comes later, when its class is looked up.
        w.Templates["UGUI/UI_Prefabs/UI_NoClass"] = """{"name": "UI_NoClass"}""";
        // Swapping the button's type for an unknown one makes reading fail at Btn_Set. The change
        // is made for every row but matters only to the one that shows UI_Sample.
        w.Templates["UGUI/UI_Prefabs/UI_Sample"] = ScreenWorld.ProbeTemplate("UI_Sample").Replace("{\"type\": \"Button\"}", "{\"type\": \"Gizmo\"}");
        using var log = Log.Capture();
        Assert.Null(w.Mgr.ShowUIView(name, ""));
        Assert.Null(w.Mgr.ShowUIView(name, ""));
        // Told once, however often the screen is asked for.
        Assert.Contains(message, Assert.Single(log.Lines, l => l.Level == LogLevel.Error).Message);
        Assert.Null(w.Mgr.GetViewByName(name));
        // A frame lets pending destruction finish, so the count of 0 shows that a failed attempt
        // leaves no half-built object under UIRoot.
        w.Host.Step();
        Assert.Equal(0, w.Mgr.UIRoot!.Transform.ChildCount);
    }

    [Fact]
    public void TheChildPathMapNamesNodesFromTheScreenRootAndTheFirstOfTwinsWins()
    {
        using var w = new ScreenWorld();
        var probe = Show(w);
        // Sorted, so the comparison does not depend on the order in which the map lists its keys.
        var keys = probe.view.Keys.Order().ToList();
        // Paths start below the screen, so a grandchild reads "Root_Coin/CoinNum" without the
        // screen's own name in front.
        Assert.Equal(["Btn_Set", "Image", "Image/A", "Label", "Logo", "Root_Coin", "Root_Coin/CoinNum"], keys);
        Assert.Same(probe.GameObject.Find("Root_Coin/CoinNum"), probe.view["Root_Coin/CoinNum"]);
        Assert.False(probe.view["Image"].ActiveSelf); // inactive children are indexed too

        // Running OnCreate again adds new nodes and keeps the entries it has.
        var before = probe.view["Btn_Set"];
        var extra = new Quenby.Platform.Scene.GameObject("Extra");
        extra.Transform.SetParent(probe.Transform, false);
        probe.OnCreate();
        Assert.Same(before, probe.view["Btn_Set"]);
        Assert.Same(extra, probe.view["Extra"]);
    }

    [Fact]
    public void ListenersGoOnlyOnTheirWidgetAndAWrongNodeIsReported()
    {
        using var w = new ScreenWorld();
        var probe = Show(w);
        // The right button adds 1 and every wrong listener would add 100, so a final count of 1
        // proves that only the right one was attached.
        int clicks = 0;
        probe.add_button_listener("Btn_Set", () => clicks++);
        // Label exists but has neither widget, which gives a warning; a path that is not in the
        // map, as below, gives a logged error instead. Neither throws.
        probe.add_button_listener("Label", () => clicks += 100);
        probe.add_slider_listener("Label", _ => clicks += 100);
        Assert.Equal(["UI_manager add_button_listener: not Button Component!", "UI_manager add_slider_listener: not Slider Component!"], w.Warnings);

        using (var log = Log.Capture())
        {
            probe.add_button_listener("Nowhere", () => clicks += 100);
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("\"Nowhere\""));
        }
        probe.view["Btn_Set"].GetComponent<Button>()!.Press();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void LocalisedPicturesComeFromTheKeysValue()
    {
        using var w = new ScreenWorld();
        var logo = new Sprite("logo_cn", null, 10, 10);
        // The picture is found in two steps: the key gives "cn/logo", and that value is appended
        // to "UGUI/UI_Images/" to give the path of the sprite.
        w.Localisation["Main_Root_Logo"] = "cn/logo";
        w.Pictures["UGUI/UI_Images/cn/logo"] = logo;
        Assert.Same(logo, Show(w).logo!.sprite);

        // A key without a value, or a value without a picture, leaves no picture.
        w.Mgr.DestroyAllView();
        // The screen was destroyed first so that Show builds a new one, whose logo cannot be left
        // over from the earlier lookup.
        w.Localisation.Remove("Main_Root_Logo");
        Assert.Null(Show(w).logo!.sprite);
        w.Mgr.DestroyAllView();
        w.Localisation["Main_Root_Logo"] = "cn/gone";
        Assert.Null(Show(w).logo!.sprite);
    }

    /// <summary>
    /// Two portrait sizes of 9:16 and one landscape of 16:9; both factors stay at exactly 1 for all
    /// three.
    /// </summary>
    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void ZoomIsOneForEveryRealScreen(int width, int height)
    {
        using var w = new ScreenWorld(width, height);
        Assert.Equal(1f, w.Mgr.zoomSceneX());
        Assert.Equal(1f, w.Mgr.zoomSceneY());
    }

    [Fact]
    public void EscapeRunsTheBackButtonOfTheTopScreen()
    {
        using var w = new ScreenWorld();
        // The probe class gets a second name, so the popup's template finds a class and Show can
        // still return it as UI_Sample_Ctrl.
        ComponentRegistry.Register<UI_Sample_Ctrl>("UI_Popup_Ctrl");
        w.Templates["UGUI/UI_Prefabs/UI_Popup"] = """
            {"name": "UI_Popup", "components": [{"type": "RectTransform"}], "children": [
              {"name": "Btn_Close", "components": [{"type": "RectTransform"}, {"type": "Image"}, {"type": "Button", "Back": true}]}]}
            """;
        var menu = Show(w);
        var popup = Show(w, "UI_Popup");
        popup.add_button_listener("Btn_Close", () => w.Mgr.HideUIView(popup.GameObject.Name));
        w.Host.Step();
        w.Host.TapKey(Quenby.Platform.Input.Key.Escape);
        // The first press reaches the popup's button marked "Back", whose listener hides it. The
        // second finds the popup hidden and must leave the menu underneath active and registered.
        Assert.False(w.Mgr.IsAvtiveUIctrl("UI_Popup"));
        w.Host.TapKey(Quenby.Platform.Input.Key.Escape);
        Assert.True(w.Mgr.IsAvtiveUIctrl("UI_Sample"));
        Assert.Same(menu, w.Mgr.GetViewByName("UI_Sample"));
    }
}
