/*
 * Checks that a line logged to DebugMgr is drawn through the engine's debug GUI, using a renderer
 * that counts text lines.
 */
using Quenby.Platform.UI;

namespace Quenby.Game.Tests.Screens;

public sealed class DebugGuiTests
{
    [Fact]
    public void TheDebugWindowDrawsItsLinesThroughTheOverlayGui()
    {
        using var w = new ScreenWorld();
        Gui.Reset();
        var renderer = (CountingUIRenderer)w.UI.Renderer!;
        var gui = w.Host.Engine.GetService<IDebugGui>();
        Assert.IsType<DebugGui>(gui);
        // DebugMgr keeps its log in static state, so it is cleared before the test and again at
        // the end.
        DebugMgr.ResetClassState();
        DebugMgr.Switch();
        DebugMgr.Log("第一行错误");
        var mgr = new Quenby.Platform.Scene.GameObject("debug").AddComponent<DebugMgr>();
        w.Host.Step();
        // Drops what the frame itself drew, so that the count covers DrawGui alone.
        renderer.Reset();
        mgr.DrawGui(gui!);
        // Two buttons, the title and the two lines ("1" heads the list).
        Assert.Equal(5, renderer.TextLines);
        Assert.Equal("第一行错误", renderer.LastText);
        DebugMgr.ResetClassState();
    }
}
