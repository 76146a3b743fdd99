/*
 * Checks that the UI saves layout work without showing stale results. The tests settle one frame,
 * note LayoutPasses where the amount of work matters, change the tree and step again. HitTest,
 * asked at a canvas point that Screen turns into window pixels, then tells where the widgets
 * really are. Moving or resizing widgets must not raise the pass count, while structural changes
 * must still show up on the next frame.
 */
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
        // Taken after the first step, which lays out the new box, so that only passes caused by
        // the loop would show.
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
        // Lies at the same place as the box but starts inactive, with "under" at its centre. Once
        // activated, "under" covers the box and must take the hit.
        var hidden = ui.Place("hidden", new Vector2(0.5f, 0.5f), new Vector2(100, 100), new Vector2(-200, 0));
        hidden.SetActive(false);
        var under = ui.Box("under", new Vector2(100, 100), Vector2.Zero, hidden);
        ui.Host.Step();
        // Worked out before the change, so "resize window" still probes the box's old pixel. At a
        // width of 2000 the canvas centre moves from 270 to 1000, and the box goes with it.
        var at = ui.Screen(new Vector2(-200, 0));
        Assert.Same(box, ui.UI.HitTest(at));

        Graphic? added = null;
        switch (change)
        {
            case "move transform": box.Transform.LocalPosition = new Vector3(300, 0, 0); break;
            case "deactivate": box.GameObject.SetActive(false); break;
            case "disable graphic": box.Enabled = false; break;
            // Steps once here and once after the switch, so two frames pass before the hit test.
            case "destroy": GameObject.Destroy(box.GameObject); ui.Host.Step(); break;
            // The box shrinks about its centre, which would still be hit, so the probe moves 10
            // pixels aside: inside the old half width of 25 pixels, outside the new one.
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

    [Fact]
    public void MovingWidgetsArePlacedWithoutAFullPassAndHitWhereTheyAre()
    {
        using var ui = new UIFixture();
        var panel = ui.Place("panel", new Vector2(0.5f, 0.5f), new Vector2(400, 400), Vector2.Zero);
        var child = ui.Box("child", new Vector2(50, 50), new Vector2(100, 0), panel);
        var filler = ui.Place("filler", new Vector2(0.5f, 0.5f), new Vector2(10, 10), Vector2.Zero, panel);
        // Stretched over the panel, so its width shows whether a child follows when its parent is
        // resized: 420 after the first round, 500 after the fifth.
        filler.GetComponent<RectTransform>()!.Stretch();
        var fill = filler.AddComponent<Image>();
        // The fill covers the whole panel and comes after the child, so as a raycast target it
        // would take the child's hits.
        fill.RaycastTarget = false;
        var toast = ui.Box("toast", new Vector2(60, 60), new Vector2(0, -300));
        ui.Host.Step();
        int passes = ui.UI.LayoutPasses;

        for (int i = 1; i <= 5; i++)
        {
            // A tween moves the toast and the panel, and the panel grows, every frame.
            toast.Transform.LocalPosition = new Vector3(0, -300 + 40 * i, 0);
            panel.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-20 * i, 0);
            panel.GetComponent<RectTransform>()!.SizeDelta = new Vector2(400 + 20 * i, 400);
            ui.Host.Step();
            Assert.Same(toast, ui.UI.HitTest(ui.Screen(new Vector2(0, -300 + 40 * i))));
            // The child itself isn't touched: it has to follow the panel, from 100 to 80 in the
            // first round and down to 0 in the fifth.
            Assert.Same(child, ui.UI.HitTest(ui.Screen(new Vector2(100 - 20 * i, 0))));
            Assert.Equal(400 + 20 * i, fill.RectTransform!.Width, 3);
        }
        Assert.Equal(passes, ui.UI.LayoutPasses);

        // A structural change in a frame with moves still lays everything out.
        toast.Transform.LocalPosition = new Vector3(0, 200, 0);
        child.GameObject.SetActive(false);
        ui.Host.Step();
        Assert.Same(toast, ui.UI.HitTest(ui.Screen(new Vector2(0, 200))));
        // The panel is now at -100, so this is where the child was. With the child inactive and
        // the fill no raycast target, nothing is left to hit.
        Assert.Null(ui.UI.HitTest(ui.Screen(new Vector2(0, 0))));
    }

    [Fact]
    public void AMovedMaskClipsWhereItNowIs()
    {
        using var ui = new UIFixture();
        var view = ui.Place("view", new Vector2(0.5f, 0.5f), new Vector2(200, 200), Vector2.Zero);
        view.AddComponent<Mask>();
        var content = ui.Place("content", new Vector2(0.5f, 0.5f), new Vector2(200, 600), Vector2.Zero, view);
        var low = ui.Box("low", new Vector2(100, 100), new Vector2(0, -200), content);
        ui.Host.Step();
        // The mask shows -100 to 100 vertically while the low item spans -250 to -150, so it is
        // clipped away and can't be hit.
        Assert.Null(ui.UI.HitTest(ui.Screen(new Vector2(0, -200))));

        // Scrolling the content up brings the low item into view; moving the view takes the clip along.
        content.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, 200);
        ui.Host.Step();
        Assert.Same(low, ui.UI.HitTest(ui.Screen(Vector2.Zero)));
        view.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(300, 0);
        ui.Host.Step();
        // The view took its content along to X = 300, so the centre is empty and the item is hit
        // at its new place. A clip left at the old place, -100 to 100, would have hidden it there.
        Assert.Null(ui.UI.HitTest(ui.Screen(Vector2.Zero)));
        Assert.Same(low, ui.UI.HitTest(ui.Screen(new Vector2(300, 0))));
    }
}
