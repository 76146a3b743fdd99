using System.Numerics;
using Quenby.Platform.Input;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;

namespace Quenby.Game.Tests.Screens;

public sealed class ScreenFlowTests : GameRun
{
    [Fact]
    public void NoFrameDrawsTheMenuOverTheLoadingScreen()
    {
        var probe = new GameObject("DrawnScreens").AddComponent<DrawnScreens>();
        GameBoot.Start(Host.Engine, GameOptions.Parse([]));
        Assert.True(RunUntil(() => UIMgr.Instance.IsAvtiveUIctrl("UI_Main")));
        Host.RunFrames(3);

        Assert.Contains("UI_Loading", probe.Frames[0]);
        Assert.Contains(probe.Frames, f => f.Contains("UI_Main"));
        Assert.DoesNotContain(probe.Frames, f => f.Contains("UI_Loading") && f.Contains("UI_Main"));
    }

    /// <summary>The screens each frame draws: those still active under the UI root once every frame hook has run.</summary>
    private sealed class DrawnScreens : Component
    {
        public readonly List<string[]> Frames = new();

        protected override void OnLateFrame()
        {
            // Looked up by name: asking for the UI manager before the game makes it would make a second one.
            if (GameObject.FindByName("Canvas")?.Find("UIRoot") is not { } root) return;
            var drawn = new List<string>();
            for (int i = 0; i < root.Transform.ChildCount; i++)
                if (root.Transform.GetChild(i).GameObject is { IsDestroyed: false, ActiveInHierarchy: true } screen) drawn.Add(screen.Name);
            Frames.Add(drawn.ToArray());
        }
    }

    [Fact]
    public void FromTheMenuIntoPlayToThePauseAndBackToTheMenu()
    {
        GameBoot.Start(Host.Engine, GameOptions.Parse([]));
        Assert.True(RunUntil(() => UIMgr.Instance.IsAvtiveUIctrl("UI_Main")));
        var restarts = 0;
        EventMgr.Instance.AddListener(EventName.gameRestarte, (_, _) => restarts++);
        Host.RunFrames(2);

        // A press on the level: play starts, the menu goes and the HUD comes.
        var level = new Vector2(Application.ScreenWidth / 2f, Application.ScreenHeight * 0.55f);
        Host.Pointer(level, true);
        Host.Step();
        Host.Pointer(level, false);
        Host.Step();
        Assert.IsType<Procedure_MainGame>(ProcedureManager.Instance.CurrentProcedure);
        Assert.True(UIMgr.Instance.IsAvtiveUIctrl("UI_Game"));
        Assert.False(UIMgr.Instance.IsAvtiveUIctrl("UI_Main"));
        Assert.True(Common.Instance.isGame);

        Host.TapKey(Platform.Input.Key.Escape);
        Assert.True(UIMgr.Instance.IsAvtiveUIctrl("UI_Pause"));
        Assert.Equal(0f, Time.TimeScale);

        var pause = UIMgr.Instance.GetViewByName("UI_Pause")!;
        GameScreens.Click(pause, "Bg/Btn_returnMain");
        Assert.True(UIMgr.Instance.IsAvtiveUIctrl("UI_Main"));
        Assert.Equal(1f, Time.TimeScale);
        Host.RunFor(1.1f);
        Assert.Equal(1, restarts); // the level was rebuilt behind the fade

        // Play starts again from the menu the same way.
        Host.Pointer(level, true);
        Host.Step();
        Host.Pointer(level, false);
        Host.Step();
        Assert.True(UIMgr.Instance.IsAvtiveUIctrl("UI_Game"));
        Assert.False(UIMgr.Instance.IsAvtiveUIctrl("UI_Main"));
    }
}
