using System.Numerics;
using Quenby.Platform;
using Quenby.Platform.Input;
using Quenby.Platform.Runtime;
using Quenby.Platform.UI;

namespace Quenby.Game.Tests.Screens;

/// <summary>The treasure box and the shop played with the arrow keys or the pad's directions alone.</summary>
public sealed class ScreenFocusTests
{
    private static UISystem Ui => UISystem.For(Engine.Current);

    private static readonly (InputAction Action, Vector2 Way, Platform.Input.Key Key, GamepadButton Pad)[] Ways =
    [
        (InputAction.Up, new Vector2(0f, -1f), Platform.Input.Key.Up, GamepadButton.DpadUp),
        (InputAction.Down, new Vector2(0f, 1f), Platform.Input.Key.Down, GamepadButton.DpadDown),
        (InputAction.Left, new Vector2(-1f, 0f), Platform.Input.Key.Left, GamepadButton.DpadLeft),
        (InputAction.Right, new Vector2(1f, 0f), Platform.Input.Key.Right, GamepadButton.DpadRight),
    ];

    private static Vector2 Middle(Button b)
    {
        var rt = b.GameObject.GetComponent<RectTransform>()!;
        return rt.LocalToScreen(rt.Rect.Center);
    }

    /// <summary>
    /// Walks the focus to <paramref name="target"/> as a player would, pressing each time the
    /// direction that points most nearly at it; false when it is not reached in a dozen presses.
    /// </summary>
    private static bool WalkTo(GameScreens s, Button target, string hand)
    {
        if (Ui.Focused is null) Tap(s, Ways[1], hand);
        for (int i = 0; i < 12; i++)
        {
            var from = Ui.Focused;
            if (from is null) return false;
            if (ReferenceEquals(from, target)) return true;
            var towards = Middle(target) - Middle(from);
            var way = Ways.MaxBy(w => Vector2.Dot(w.Way, towards));
            Tap(s, way, hand);
            // A press that found nothing that way: try the other axis once.
            if (ReferenceEquals(Ui.Focused, from))
                Tap(s, Ways.Where(w => Vector2.Dot(w.Way, way.Way) == 0f).MaxBy(w => Vector2.Dot(w.Way, towards)), hand);
        }
        return ReferenceEquals(Ui.Focused, target);
    }

    // One step that way by the "keys", the "pad"'s directions or a flick of its "stick".
    private static void Tap(GameScreens s, (InputAction Action, Vector2 Way, Platform.Input.Key Key, GamepadButton Pad) way, string hand)
    {
        var host = s.World.Host;
        if (hand == "stick")
        {
            // A flick of the stick that way and back (its y is up).
            host.Gamepad(new Vector2(way.Way.X, -way.Way.Y));
            host.Step();
            host.Gamepad(Vector2.Zero);
            host.Step();
        }
        else if (hand == "pad") host.TapGamepadButton(way.Pad);
        else host.TapKey(way.Key);
    }

    private static List<Button> Buttons(UI_ctrl screen)
    {
        var all = new List<Button>();
        screen.GameObject.GetComponentsInChildren(all);
        return [.. all.Where(b => b.IsActiveAndEnabled && b.Interactable && Ui.IsReachable(b))];
    }

    public static TheoryData<string, string> ScreensAndHands => new()
    {
        { "UI_OpenBox", "keys" },
        { "UI_OpenBox", "pad" },
        { "UI_Shop", "keys" },
        { "UI_Shop", "stick" },
    };

    [Theory]
    [MemberData(nameof(ScreensAndHands))]
    public void EveryButtonOfTheScreenIsReachedByTheDirections(string name, string hand)
    {
        using var s = new GameScreens();
        s.Save.Key = 3;
        var screen = Assert.IsAssignableFrom<UI_ctrl>(s.Mgr.ShowUIView(name, ""));
        s.Step();
        var buttons = Buttons(screen);
        Assert.True(buttons.Count >= 3, $"{name} shows {buttons.Count} buttons");

        foreach (var target in buttons)
            Assert.True(WalkTo(s, target, hand), $"{name}: the focus never reached {target.GameObject.Name} (it is on {Ui.Focused?.GameObject.Name})");
    }

    [Fact]
    public void TheKeysAloneOpenThreeBoxesAndLeaveTheTreasureBox()
    {
        using var s = new GameScreens();
        s.Save.Coin = 0;
        s.Save.Key = 3;
        var box = s.Show<UI_OpenBox_Ctrl>("UI_OpenBox");
        s.Step();

        foreach (int index in new[] { 0, 4, 8 })
        {
            var target = box.Root_box!.Transform.GetChild(index).GameObject.GetComponent<Button>()!;
            Assert.True(WalkTo(s, target, "keys"), $"the focus never reached box {index} (it is on {Ui.Focused?.GameObject.Name})");
            int keys = s.Save.Key;
            s.World.Host.TapKey(Platform.Input.Key.Enter);
            s.RunFor(1.2f);
            Assert.True(s.Save.Key == keys - 1, $"box {index} did not open ({s.Save.Key} keys left of {keys})");
        }

        Assert.Equal(0, s.Save.Key);
        // With no key left the way out shows; Esc takes it.
        s.RunFor(1.5f);
        s.World.Host.TapKey(Platform.Input.Key.Escape);
        s.RunFor(1.5f);
        Assert.False(s.Mgr.IsAvtiveUIctrl("UI_OpenBox"));
        Assert.True(s.Save.Coin > 0, "the opened boxes paid nothing");
    }

    [Fact]
    public void ThePadBrowsesTheShopAndItsBackLeavesIt()
    {
        using var s = new GameScreens();
        s.Mgr.ShowUIView("UI_Main", "");
        var shop = s.Show<UI_Shop_Ctrl>("UI_Shop");
        s.Step();
        int before = shop.ballIndex;

        Assert.True(WalkTo(s, shop.Btn_next!, "pad"));
        s.World.Host.TapGamepadButton(GamepadButton.A);
        Assert.NotEqual(before, shop.ballIndex);
        Assert.True(s.Mgr.IsAvtiveUIctrl("UI_Shop"));

        // A press of the mouse puts the focus away; the next direction brings it back.
        s.Press(new Vector2(270f, 300f));
        Assert.Null(Ui.Focused);
        s.World.Host.TapGamepadButton(GamepadButton.DpadDown);
        Assert.NotNull(Ui.Focused);

        s.World.Host.TapGamepadButton(GamepadButton.B);
        Assert.False(s.Mgr.IsAvtiveUIctrl("UI_Shop"));
    }

    [Fact]
    public void APopupOverTheShopTakesTheKeysAndTheFocusComesBackAfter()
    {
        using var s = new GameScreens();
        s.Mgr.ShowUIView("UI_Main", "");
        var shop = s.Show<UI_Shop_Ctrl>("UI_Shop");
        s.Step();
        Assert.True(WalkTo(s, shop.Btn_addCoin!, "keys"));
        s.World.Host.TapKey(Platform.Input.Key.Enter);
        Assert.True(s.Mgr.IsAvtiveUIctrl("UI_AddCoin"));

        // Under the popup no shop button takes the focus, and nothing is drawn round one.
        Assert.Null(Ui.Focused);
        s.World.Host.TapKey(Platform.Input.Key.Left);
        Assert.Null(Ui.Focused);

        s.World.Host.TapKey(Platform.Input.Key.Escape);
        Assert.False(s.Mgr.IsAvtiveUIctrl("UI_AddCoin"));
        s.Step();
        Assert.True(s.Mgr.IsAvtiveUIctrl("UI_Shop"));
        Assert.Same(shop.Btn_addCoin, Ui.Focused);
    }

    [Fact]
    public void TheMenuKeepsItsDirectionsForPlay()
    {
        using var s = new GameScreens();
        s.Show<UI_Main_Ctrl>("UI_Main");
        s.Step();
        s.World.Host.TapKey(Platform.Input.Key.Down);
        Assert.Null(Ui.Focused);
    }
}
