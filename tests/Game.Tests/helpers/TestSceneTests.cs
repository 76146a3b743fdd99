/*
 * Covers the TestScene component's widget and reload button, and ScreenShot's key in a host that
 * has no window. The first two cases switch to the shipped resources before they boot the
 * publisher or the game, then find the results by object name or through KoUtils. Reloading and
 * key presses take effect over frames, so those tests step the host before checking.
 */
using System.Numerics;
using Quenby.Platform.Rendering;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;
using Quenby.Publisher;
using Xunit;

namespace Quenby.Game.Tests;

/// <summary>The test screen's widget and reload, and the screen copy without a window.</summary>
public sealed class TestSceneTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_test_screen_shows_the_more_games_widget_under_itself_400_units_from_the_top()
    {
        _world.UseShippedResources();
        PublisherBoot.Start(_world.Host.Engine, "editor", PlayerStore.Current);
        var canvas = HelperUi.Canvas();
        var screen = HelperUi.Rect(canvas, "Test", new Vector2(1080, 1920));

        // The widget is made while the component is being added; no frame runs before it is looked
        // up.
        screen.AddComponent<TestScene>();

        var widget = KoUtils.LiveMoreGamesWidget;
        Assert.NotNull(widget);
        Assert.Same(screen.Transform, ((PublisherUiNode)widget!).GameObject.Transform.Parent);
        Assert.Equal(new Vector3(0.8f, 0.8f, 0.8f), widget.LocalScale);
        // The screen's top is at 960 and the widget is centred on its position, so its scaled top
        // edge lies 400 lower: a height of 100 would give 960 − 40 − 400 = 520.
        Assert.Equal(1920 / 2f - widget.Size.Y * 0.8f / 2f - 400f, widget.LocalPosition.Y, 3);
    }

    [Fact]
    public void Reloading_the_first_scene_builds_it_again_once_the_old_objects_are_gone()
    {
        _world.UseShippedResources();
        GameBoot.Start(_world.Host.Engine, GameOptions.Parse(["--scene", HelpersDemo.SceneName]));
        _world.Host.Step();
        // Kept from before the click, since the same name finds the new object afterwards.
        var first = GameObject.FindByName(HelpersDemo.SceneName);
        var test = GameObject.FindByName("TestScene")!.GetComponent<TestScene>()!;

        test.onBtnClickListener();
        _world.Host.RunFrames(2);

        var again = GameObject.FindByName(HelpersDemo.SceneName);
        Assert.NotNull(again);
        Assert.NotSame(first, again);
        Assert.True(first!.IsDestroyed);
        var scenes = new List<HelpersDemoStatus>();
        _world.Host.Engine.Scene.FindComponents(scenes);
        // A single status component proves the old scene was not left beside the new one.
        Assert.Single(scenes);
    }

    [Fact]
    public void Without_a_window_the_P_key_asks_for_a_copy_that_never_comes()
    {
        var shooter = new GameObject("Shooter").AddComponent<ScreenShot>();
        _world.Host.Step();

        _world.Host.TapKey(Quenby.Platform.Input.Key.P);
        _world.Host.RunFrames(3);

        // The request stays queued after three frames, and Shots does not count it.
        Assert.Equal(1, ScreenCapture.For(_world.Host.Engine).PendingCount);
        Assert.Equal(0, shooter.Shots);
    }
}
