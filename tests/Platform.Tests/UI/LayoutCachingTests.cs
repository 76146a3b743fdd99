using System.Numerics;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;
using Quenby.Platform.UI;

namespace Quenby.Platform.Tests.UI;

/// <summary>The UI lays out again only when its tree changed, and no change goes unseen.</summary>
public sealed class LayoutCachingTests
{
    [Fact]
    public void SteadyFramesRunNoLayoutWhileWorldObjectsMove()
    {
        using var ui = new UIFixture();
        ui.Box("box", new Vector2(100, 100), Vector2.Zero);
        var world = new GameObject("ball");
        ui.Host.Step();
        int passes = ui.UI.LayoutPasses;
        for (int i = 0; i < 5; i++)
        {
            world.Transform.LocalPosition = new Vector3(i, 0, 0);
            ui.Host.Step();
        }
        Assert.Equal(passes, ui.UI.LayoutPasses);
    }

    // Each change, made after a settled frame, must show in the next frame's hit test at the
    // box's old place (hitBefore: the box was hit there; hitAfter: what the next frame sees).
    public static TheoryData<string, bool> Changes => new()
    {
        { "move transform", false },
        { "deactivate", false },
        { "disable graphic", false },
        { "destroy", false },
        { "shrink size", false },
        { "move anchored", false },
        { "resize window", false },
        { "new box on top", true },
        { "activate parent of new box", true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void EveryChangeOfTheTreeIsLaidOutOnTheNextFrame(string change, bool hitAfter)
    {
        using var ui = new UIFixture();
        var box = ui.Box("box", new Vector2(100, 100), new Vector2(-200, 0));
        var hidden = ui.Place("hidden", new Vector2(0.5f, 0.5f), new Vector2(100, 100), new Vector2(-200, 0));
        hidden.SetActive(false);
        var under = ui.Box("under", new Vector2(100, 100), Vector2.Zero, hidden);
        ui.Host.Step();
        var at = ui.Screen(new Vector2(-200, 0));
        Assert.Same(box, ui.UI.HitTest(at));

        Graphic? added = null;
        switch (change)
        {
            case "move transform": box.Transform.LocalPosition = new Vector3(300, 0, 0); break;
            case "deactivate": box.GameObject.SetActive(false); break;
            case "disable graphic": box.Enabled = false; break;
            case "destroy": GameObject.Destroy(box.GameObject); ui.Host.Step(); break;
            case "shrink size": box.RectTransform!.SizeDelta = new Vector2(1, 1); at += new Vector2(10, 0); break;
            case "move anchored": box.RectTransform!.AnchoredPosition = new Vector2(300, 0); break;
            case "resize window": Application.ScreenWidth = 2000; break;
            case "new box on top": added = ui.Box("top", new Vector2(100, 100), new Vector2(-200, 0)); break;
            case "activate parent of new box": hidden.SetActive(true); added = under; break;
        }
        ui.Host.Step();

        var hit = ui.UI.HitTest(at);
        if (hitAfter) Assert.Same(added, hit);
        else Assert.NotSame(box, hit);
    }
}
