using System.Numerics;
using Quenby.Platform.Hosts;
using Quenby.Platform.Runtime;
using Quenby.Platform.UI;

namespace Quenby.Game.Tests.EndToEnd;

/// <summary>What a player does with the pointer and keys in a headless run of the whole game.</summary>
internal sealed class Player(HeadlessHost host)
{
    public static GameRootCtrl Root => Platform.Scene.GameObject.FindByName("GameRoot")!.GetComponent<GameRootCtrl>()!;

    /// <summary>A drag across the lower middle of the window, where the menu has no widget.</summary>
    public void DragOnTheLevel()
    {
        var from = new Vector2(Application.ScreenWidth * 0.5f, Application.ScreenHeight * 0.55f);
        Assert.Null(UISystem.For(host.Engine).HitTest(from));
        host.Drag(from, from + new Vector2(0f, -60f), 6);
    }

    /// <summary>Presses the left button at the middle of a widget and lets it go, a frame each.</summary>
    public void Press(UI_ctrl screen, string path)
    {
        var rect = screen.view[path].GetComponent<RectTransform>()!;
        var at = rect.LocalToScreen(rect.Rect.Center);
        host.Pointer(at, true);
        host.Step();
        host.Pointer(at, false);
        host.Step();
    }

    /// <summary>Presses the widget of a screen that is shown now.</summary>
    public void Press(string screen, string path) =>
        Press(UIMgr.Instance.GetViewByName(screen) ?? throw new InvalidOperationException($"no screen {screen}"), path);
}
