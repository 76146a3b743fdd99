/*
 * Checks how pointer and key input finds its way through the UI: which graphic is hit, which
 * button hears the click, and what masks, canvas order and scrolling change about that. Every test
 * lays out boxes through its own UIFixture, steps the host, then feeds it canvas points turned
 * into window pixels by Screen. Buttons made by AddButton write their names into a shared list, so
 * an assertion on that list shows both who was clicked and in what order. At the fixture's default
 * 540 × 960 window one pixel is two canvas units.
 */
using System.Numerics;
using Quenby.Platform.Input;
using Quenby.Platform.Scene;
using Quenby.Platform.UI;

namespace Quenby.Platform.Tests.UI;

public sealed class PointerRoutingTests
{
    /// <summary>
    /// The listener adds the button's name to the caller's list, so a click that goes to the wrong
    /// button or arrives twice changes the asserted list. With no parent the button lands on the
    /// fixture's canvas, where later calls make later siblings. The button is returned for tests
    /// that switch Interactable or Back.
    /// </summary>
    private static Button AddButton(UIFixture ui, string name, Vector2 size, Vector2 pos, List<string> clicks, GameObject? parent = null)
    {
        var img = ui.Box(name, size, pos, parent);
        var b = img.GameObject.AddComponent<Button>();
        b.onClick.AddListener(() => clicks.Add(name));
        return b;
    }

    /// <summary>
    /// "under" spans x from -150 to 150 and "over" from 0 to 100, so x = 50 lies in both and x =
    /// -100 only in the first. The glass covers both points and is the last sibling, so clicks
    /// arrive only because its RaycastTarget is off.
    /// </summary>
    [Fact]
    public void TheTopmostRaycastTargetTakesTheClick()
    {
        using var ui = new UIFixture();
        var clicks = new List<string>();
        AddButton(ui, "under", new Vector2(300, 300), Vector2.Zero, clicks);
        AddButton(ui, "over", new Vector2(100, 100), new Vector2(50, 0), clicks);
        var glass = ui.Box("glass", new Vector2(400, 400), Vector2.Zero);
        glass.RaycastTarget = false; // drawn on top, but lets the pointer through
        ui.Host.Step();

        ui.Click(ui.Screen(new Vector2(50, 0)));   // inside both: the later sibling wins
        ui.Click(ui.Screen(new Vector2(-100, 0))); // only the lower one
        ui.Click(ui.Screen(new Vector2(0, 300)));  // neither
        Assert.Equal(["over", "under"], clicks);
    }

    /// <summary>
    /// The panel is a later sibling, not a child, of the button, so no button sits above it in the
    /// hierarchy to take the press. Hiding the panel frees the same point again.
    /// </summary>
    [Fact]
    public void AGraphicWithoutAHandlerBlocksWhatLiesUnderIt()
    {
        using var ui = new UIFixture();
        var clicks = new List<string>();
        AddButton(ui, "button", new Vector2(200, 200), Vector2.Zero, clicks);
        var panel = ui.Box("panel", new Vector2(400, 400), Vector2.Zero);
        ui.Host.Step();
        ui.Click(ui.Screen(Vector2.Zero));
        Assert.Empty(clicks);
        Assert.Same(panel, ui.UI.HitTest(ui.Screen(Vector2.Zero)));

        panel.GameObject.SetActive(false);
        ui.Host.Step();
        ui.Click(ui.Screen(Vector2.Zero));
        Assert.Equal(["button"], clicks);
    }

    /// <summary>
    /// The icon spans x from -130 to -70 inside its button. HitTest still names the icon, the
    /// graphic really hit; the click is then handed up to the parent that can handle it.
    /// </summary>
    [Fact]
    public void APressOnAChildGoesToTheButtonAbove()
    {
        using var ui = new UIFixture();
        var clicks = new List<string>();
        var button = AddButton(ui, "button", new Vector2(300, 120), Vector2.Zero, clicks);
        var icon = ui.Box("icon", new Vector2(60, 60), new Vector2(-100, 0), button.GameObject);
        ui.Host.Step();
        ui.Click(ui.Screen(new Vector2(-100, 0)));
        Assert.Equal(["button"], clicks);
        Assert.Same(icon, ui.UI.HitTest(ui.Screen(new Vector2(-100, 0))));
    }

    [Fact]
    public void AClickNeedsTheReleaseOnTheSameButtonAndAnInteractableOne()
    {
        using var ui = new UIFixture();
        var clicks = new List<string>();
        var a = AddButton(ui, "a", new Vector2(100, 100), new Vector2(-100, 0), clicks);
        AddButton(ui, "b", new Vector2(100, 100), new Vector2(100, 0), clicks);
        ui.Host.Step();

        // Press and release are sent as separate frames rather than through Click, because the
        // release has to happen over the other button. Neither button may count that as a click,
        // and the pressed look must end all the same.
        ui.Host.Pointer(ui.Screen(new Vector2(-100, 0)), true);
        ui.Host.Step();
        Assert.True(a.IsPressedVisual);
        ui.Host.Pointer(ui.Screen(new Vector2(100, 0)), false);
        ui.Host.Step();
        Assert.False(a.IsPressedVisual);
        Assert.Empty(clicks);

        a.Interactable = false;
        ui.Click(ui.Screen(new Vector2(-100, 0)));
        Assert.Empty(clicks);
        a.Interactable = true;
        ui.Click(ui.Screen(new Vector2(-100, 0)));
        Assert.Equal(["a"], clicks);
    }

    /// <summary>
    /// The view shows x from -100 to 100 and the button spans 90 to 190, so only the strip from 90
    /// to 100 can be clicked. The view itself is no raycast target, which leaves the button as the
    /// only graphic that can answer.
    /// </summary>
    [Fact]
    public void AMaskClipsDrawingAndThePointer()
    {
        using var ui = new UIFixture();
        var clicks = new List<string>();
        var view = ui.Box("view", new Vector2(200, 200), Vector2.Zero);
        view.RaycastTarget = false;
        view.GameObject.AddComponent<Mask>();
        AddButton(ui, "inside", new Vector2(100, 100), new Vector2(140, 0), clicks, view.GameObject);
        ui.Host.Step();
        ui.Click(ui.Screen(new Vector2(160, 0))); // on the button, outside the mask
        Assert.Empty(clicks);
        ui.Click(ui.Screen(new Vector2(95, 0)));  // on the button's visible part
        Assert.Equal(["inside"], clicks);
    }

    [Fact]
    public void HigherSortOrderCanvasesAreOnTop()
    {
        using var ui = new UIFixture();
        var clicks = new List<string>();
        // This canvas is a root object of its own, not a child of the fixture's canvas. "lower" is
        // created after "upper", so creation order alone would favour the wrong button and the
        // sort order has to decide.
        var top = new GameObject("Top");
        top.AddComponent<RectTransform>();
        top.AddComponent<Canvas>().SortOrder = 10;
        AddButton(ui, "upper", new Vector2(100, 100), Vector2.Zero, clicks, top);
        AddButton(ui, "lower", new Vector2(100, 100), Vector2.Zero, clicks);
        ui.Host.Step();
        ui.Click(ui.Screen(Vector2.Zero));
        Assert.Equal(["upper"], clicks);
    }

    [Fact]
    public void PointerOverUIIsTrueOnlyOverARaycastTarget()
    {
        using var ui = new UIFixture();
        ui.Box("box", new Vector2(100, 100), Vector2.Zero);
        // The button stays up throughout: hovering is enough, no press is needed.
        ui.Host.Pointer(ui.Screen(Vector2.Zero), false);
        ui.Host.Step();
        Assert.True(UISystem.IsPointerOverGameObject());
        ui.Host.Pointer(ui.Screen(new Vector2(300, 300)), false);
        ui.Host.Step();
        Assert.False(UISystem.IsPointerOverGameObject());
    }

    /// <summary>
    /// Of the buttons marked Back, the later sibling is on top and hears Escape first; once it is
    /// inactive the key falls to the next one. "plain" is the last sibling of all but is not
    /// marked, so it is passed over.
    /// </summary>
    [Fact]
    public void EscapeClicksTheTopmostBackButton()
    {
        using var ui = new UIFixture();
        var clicks = new List<string>();
        AddButton(ui, "menuBack", new Vector2(100, 100), new Vector2(-200, 0), clicks).Back = true;
        var popupBack = AddButton(ui, "popupClose", new Vector2(100, 100), new Vector2(200, 0), clicks);
        popupBack.Back = true;
        AddButton(ui, "plain", new Vector2(100, 100), Vector2.Zero, clicks);
        ui.Host.Step();
        ui.Host.TapKey(Key.Escape);
        popupBack.GameObject.SetActive(false);
        ui.Host.TapKey(Key.Escape);
        Assert.Equal(["popupClose", "menuBack"], clicks);
    }

    [Fact]
    public void DraggingAScrollViewMovesItsContentAndCancelsTheButtonClick()
    {
        using var ui = new UIFixture();
        var clicks = new List<string>();
        var view = ui.Box("view", new Vector2(400, 400), Vector2.Zero);
        view.GameObject.AddComponent<Mask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = new GameObject("content");
        content.Transform.SetParent(view.Transform, false);
        var contentRect = content.AddComponent<RectTransform>();
        // Anchor and pivot sit at the top centre, so AnchoredPosition.Y is 0 with the content's
        // top at the view's top and grows as the content moves up.
        contentRect.Place(new Vector2(0.5f, 1), new Vector2(400, 1000), Vector2.Zero);
        scroll.content = contentRect;
        AddButton(ui, "row", new Vector2(400, 100), new Vector2(0, -50), clicks, content);
        ui.Host.Step();

        // 1 pixel is 2 canvas units at 540 × 960: a 100-pixel drag upward scrolls 200 units.
        var start = ui.Screen(new Vector2(0, 150));
        ui.Host.Drag(start, start - new Vector2(0, 100), 5);
        Assert.Empty(clicks);
        Assert.Equal(200f, contentRect.AnchoredPosition.Y, 2);

        // The content stops where its bottom edge meets the view's.
        ui.Host.Drag(start, start - new Vector2(0, 1000), 5);
        // Content of 1000 units in a view of 400 leaves 600 to scroll. The drag asks for 2000 more
        // on top of the 200 already scrolled and is held at 600.
        Assert.Equal(600f, contentRect.AnchoredPosition.Y, 2);
        // Dragging back down by 2000 units is held at the other end, 0, where the top edges meet.
        ui.Host.Drag(start, start + new Vector2(0, 1000), 5);
        Assert.Equal(0f, contentRect.AnchoredPosition.Y, 2);
    }
}
