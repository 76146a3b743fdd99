using System.Numerics;
using Quenby.Platform;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;
using Quenby.Platform.UI;

namespace Quenby.Game;

/// <summary>
/// The "screens-demo" scene: the game's own screens one after another over a stand-in level,
/// each for <see cref="FramesPerScreen"/> frames — loading, main menu, HUD, pause, win, lose, shop, skin trial,
/// treasure box, free coins, settings, turntable — with a save record made up for it in memory,
/// which is written (when a screen saves) only to a store of the demo's own.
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
        DemoScreens.Start();
        var save = GameLocalMgr.Instance;
        save.Coin = 1260;
        save.Key = 2;
        save.OutLevel = 7;
        save.BallNum = 3;
        save.ballIndex = 2;
        save.TurntableDay = "";
        // Some screens save as they show (the settings do on every showing): into a store of the
        // demo's own, so the made-up record never reaches the player's.
        SettingMgr.Instance.SetSettingHelper(new KeyValueSettingHelper(
            Quenby.Platform.Storage.KeyValueStore.Open(Path.Combine(Quenby.Platform.Storage.DataPaths.DataDirectory, "screens-demo.db"))));
        BuildStandInLevel(UIMgr.Instance.UIRoot!);
        new GameObject(nameof(ScreensDemo)).AddComponent<ScreensDemo>();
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
            case 6:
                ui.HideAllViews();
                ui.ShowUIView("UI_Shop", "");
                break;
            case 7:
                ui.HideAllViews();
                ui.ShowUIView("UI_SkinTrial", "");
                break;
            case 8:
                // The treasure box with two boxes of the batch opened.
                ui.HideAllViews();
                GameLocalMgr.Instance.Key = 3;
                if (ui.ShowUIView("UI_OpenBox", "") is UI_OpenBox_Ctrl box)
                {
                    box.On_boxItem_Click(1);
                    box.On_boxItem_Click(5);
                }
                break;
            case 9:
                ui.HideAllViews();
                ui.ShowUIView("UI_Main", "");
                ui.ShowUIView("UI_AddCoin", "");
                break;
            case 10:
                ui.HideAllViews();
                ui.ShowUIView("UI_Main", "");
                GameLocalMgr.Instance.isMusic = true;
                GameLocalMgr.Instance.isSound = false;
                GameLocalMgr.Instance.isShake = true;
                ui.ShowUIView("UI_Set", "");
                break;
            case 11:
                ui.HideAllViews();
                ui.ShowUIView("UI_Main", "");
                // A spin was taken today: the next one asks for a video.
                GameLocalMgr.Instance.TurntableDay = SaveData.FormatDay(DateTime.Now);
                ui.ShowUIView("UI_Turntable", "");
                break;
        }
    }

    protected override void OnLateFrame()
    {
        if (_shown == 0 && UIMgr.Instance.GetViewByName("UI_Loading") is UI_Loading_Ctrl loading)
            loading.updateSlider((Time.FrameCount - _startFrame) / (float)FramesPerScreen);
    }

    /// <summary>A sky, grass and a road with a ball, where the level would be: under every screen, taking no presses.</summary>
    private static void BuildStandInLevel(GameObject root)
    {
        var level = Part("StandInLevel", root, Vector2.Zero, Vector2.One, null);
        Part("Sky", level, new Vector2(0, 0.5f), Vector2.One, Rgba.FromBytes(120, 180, 235));
        Part("Grass", level, Vector2.Zero, new Vector2(1, 0.5f), Rgba.FromBytes(92, 168, 88));
        Part("Road", level, new Vector2(0.35f, 0), new Vector2(0.65f, 0.5f), Rgba.FromBytes(200, 190, 170));
        Part("Ball", level, new Vector2(0.43f, 0.28f), new Vector2(0.57f, 0.36f), Rgba.FromBytes(240, 90, 80));
    }

    private static GameObject Part(string name, GameObject parent, Vector2 min, Vector2 max, Rgba? colour)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        rect.SizeDelta = Vector2.Zero;
        if (colour is { } c)
        {
            var image = go.AddComponent<Image>();
            image.color = c;
            image.RaycastTarget = false;
        }
        return go;
    }
}
