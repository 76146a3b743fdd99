using Quenby.Platform;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>
/// The "screens-demo" scene: the game's own screens one after another over a stand-in level,
/// each for <see cref="FramesPerScreen"/> frames — loading, main menu, HUD, pause, win, lose —
/// with a save record made up for it in memory (nothing is written unless a button is pressed).
/// The end-of-level interstitial the win and lose screens ask for is closed at once, so the
/// screens themselves can be looked at.
/// </summary>
public sealed class ScreensDemo : Component
{
    public const string SceneName = "screens-demo";

    /// <summary>How long each screen stays, in frames.</summary>
    public const int FramesPerScreen = 90;

    private int _shown = -1;
    private int _startFrame = -1;

    public static void Start(Engine engine)
    {
        LocalizationMgr.Instance.LoadCSV();
        var save = GameLocalMgr.Instance;
        save.Coin = 1260;
        save.Key = 2;
        save.OutLevel = 7;
        save.BallNum = 3;
        save.ballIndex = 2;
        save.TurntableDay = "";
        UIMgr.Instance.init();
        new GameObject(nameof(ScreensDemo)).AddComponent<ScreensDemo>();
        if (engine.GetService<IScreenPainter>() is { } painter) engine.AddDrawLayer(new StandInLevel(painter), 100);
    }

    protected override void OnFrame()
    {
        if (_startFrame < 0) _startFrame = Time.FrameCount;
        Quenby.Publisher.KoUtils.instance?.LiveIntersitial?.Destroy();
        int step = (Time.FrameCount - _startFrame) / FramesPerScreen;
        if (step == _shown) return;
        _shown = step;
        var ui = UIMgr.Instance;
        switch (step)
        {
            case 0:
                ui.ShowUIView("UI_Loading", "");
                break;
            case 1:
                ui.DestroyAllView();
                ui.ShowUIView("UI_Main", "");
                break;
            case 2:
                ui.HideAllViews();
                ui.ShowUIView("UI_Game", "");
                EventMgr.Instance.Emit(EventName.updateGameProgress, 0.45f);
                break;
            case 3:
                (ui.GetViewByName("UI_Game") as UI_Game_Ctrl)?.On_Btn_pause();
                break;
            case 4:
                Time.TimeScale = 1f;
                ui.HideAllViews();
                ui.ShowUIView("UI_GameWin", "");
                break;
            case 5:
                ui.HideAllViews();
                ui.ShowUIView("UI_Game", "");
                ui.ShowUIView("UI_GameLose", "");
                break;
        }
    }

    protected override void OnLateFrame()
    {
        if (_shown == 0 && UIMgr.Instance.GetViewByName("UI_Loading") is UI_Loading_Ctrl loading)
            loading.updateSlider((Time.FrameCount - _startFrame) / (float)FramesPerScreen);
    }

    /// <summary>A sky, hills and a road with a ball, where the level would be.</summary>
    private sealed class StandInLevel(IScreenPainter painter) : IDrawLayer
    {
        public void Draw()
        {
            float w = Application.ScreenWidth, h = Application.ScreenHeight;
            painter.FillRect(0, 0, w, h * 0.5f, Rgba.FromBytes(120, 180, 235));
            painter.FillRect(0, h * 0.5f, w, h * 0.5f, Rgba.FromBytes(92, 168, 88));
            painter.FillRect(w * 0.35f, h * 0.5f, w * 0.3f, h * 0.5f, Rgba.FromBytes(200, 190, 170));
            float r = w * 0.07f;
            painter.FillRect(w / 2 - r, h * 0.68f - r, r * 2, r * 2, Rgba.FromBytes(240, 90, 80));
        }
    }
}
