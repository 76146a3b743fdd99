using System.Numerics;
using Quenby.Platform.Hosts;
using Quenby.Platform.Input;
using Quenby.Platform.Scene;
using Quenby.Platform.UI;

namespace Quenby.Platform.Tests.UI;

/// <summary>Esc and Enter (and the pad's B and A) press the topmost back and default buttons a click could reach.</summary>
public sealed class KeyRoutingTests
{
    private static Button AddButton(UIFixture ui, string name, Vector2 pos, List<string> clicks, GameObject? parent = null)
    {
        var b = ui.Box(name, new Vector2(120, 120), pos, parent).GameObject.AddComponent<Button>();
        b.onClick.AddListener(() => clicks.Add(name));
        return b;
    }

    // A screen with a back and a default button, under a cover that takes the pointer everywhere
    // (a popup's dim or a placeholder ad), which may carry its own close button.
    private static (UIFixture Ui, List<string> Clicks, Image Cover) ScreenUnderACover(bool coverHasClose)
    {
        var ui = new UIFixture();
        var clicks = new List<string>();
        AddButton(ui, "screenBack", new Vector2(-200, -300), clicks).Back = true;
        AddButton(ui, "screenDefault", new Vector2(200, -300), clicks).Default = true;
        var cover = ui.Box("cover", new Vector2(1080, 1920), Vector2.Zero);
        if (coverHasClose) AddButton(ui, "coverClose", new Vector2(300, 600), clicks, cover.GameObject).Back = true;
        return (ui, clicks, cover);
    }

    public static TheoryData<Action<HeadlessHost>, bool, string[]> Presses() => new()
    {
        { h => h.TapKey(Key.Escape), false, [] },
        { h => h.TapKey(Key.Enter), false, [] },
        { h => h.TapKey(Key.Escape), true, ["coverClose"] },
        { h => h.TapGamepadButton(GamepadButton.B), true, ["coverClose"] },
        // The screen's default button lies under the cover: confirm presses nothing.
        { h => h.TapKey(Key.Space), true, [] },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void AKeyNeverGoesPastACoverOnTop(Action<HeadlessHost> press, bool coverHasClose, string[] expected)
    {
        var (ui, clicks, _) = ScreenUnderACover(coverHasClose);
        using (ui)
        {
            ui.Host.Step();
            press(ui.Host);
            Assert.Equal(expected, clicks);
        }
    }

    [Fact]
    public void WithTheCoverGoneTheScreensButtonsAnswerTheKeysAndThePad()
    {
        var (ui, clicks, cover) = ScreenUnderACover(coverHasClose: true);
        using (ui)
        {
            cover.GameObject.SetActive(false);
            ui.Host.Step();
            ui.Host.TapKey(Key.Escape);
            ui.Host.TapKey(Key.Enter);
            ui.Host.TapKey(Key.Space);
            ui.Host.TapGamepadButton(GamepadButton.A);
            ui.Host.TapGamepadButton(GamepadButton.Start);
            Assert.Equal(["screenBack", "screenDefault", "screenDefault", "screenDefault", "screenBack"], clicks);
        }
    }

    [Fact]
    public void AHeldKeyPressesOnceAndNeverClicksUnderThePointer()
    {
        using var ui = new UIFixture();
        var clicks = new List<string>();
        AddButton(ui, "under the pointer", Vector2.Zero, clicks);
        AddButton(ui, "default", new Vector2(0, -400), clicks).Default = true;
        ui.Host.Pointer(ui.Screen(Vector2.Zero), down: false);
        ui.Host.Step();

        // Enter held for a while, with Space going down while it is held; then a direction held.
        ui.Host.HoldKey(Key.Enter);
        ui.Host.RunFrames(5);
        ui.Host.HoldKey(Key.Space);
        ui.Host.RunFrames(5);
        ui.Host.HoldKey(Key.Enter, false);
        ui.Host.HoldKey(Key.Space, false);
        ui.Host.HoldKey(Key.Up);
        ui.Host.RunFrames(5);
        ui.Host.HoldKey(Key.Up, false);
        ui.Host.Step();

        Assert.Equal(["default"], clicks);
    }
}
