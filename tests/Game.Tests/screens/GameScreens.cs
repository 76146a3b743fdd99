using System.Numerics;
using Quenby.Platform.Runtime;
using Quenby.Platform.UI;
using Quenby.Publisher;

namespace Quenby.Game.Tests.Screens;

/// <summary>
/// The game's shipped screens in a headless engine: every picture resolves to a sprite named by
/// its path, a localisation key's value is the key itself, the event bus is recorded in order,
/// and the publisher layer can be started on the editor host.
/// </summary>
internal sealed class GameScreens : IDisposable
{
    private static readonly string[] Watched =
    [
        EventName.updateSkyBox, EventName.updateBall, EventName.addLevelReset, EventName.gameRestarte,
        EventName.ballDie, EventName.updateResetBall,
    ];

    public readonly List<string> Events = new();
    public readonly ScreenWorld World = new();

    public GameScreens()
    {
        Application.Platform = RuntimePlatform.Desktop;
        ScreenServices.LoadSprite = path => new Sprite(path, null, 1, 1);
        ScreenServices.GetValueByKey = key => key;
        ScreenServices.StopAllSounds = () => World.Sounds.Add("(stop all)");
        foreach (var name in Watched) EventMgr.Instance.AddListener(name, (n, _) => Events.Add(n));
    }

    public UIMgr Mgr => World.Mgr;

    public GameLocalMgr Save => GameLocalMgr.Instance;

    /// <summary>The record as last written to the store.</summary>
    public SaveData Stored() => SaveData.BeJson(SettingMgr.Instance.GetString(GameLocalMgr.Instance._SaveKey));

    public T Show<T>(string name) where T : UI_ctrl => Assert.IsType<T>(Mgr.ShowUIView(name, ""));

    public void Step(int frames = 1) => World.Host.RunFrames(frames);

    public void RunFor(float seconds) => World.RunFor(seconds);

    /// <summary>The publisher layer on the editor host; its placeholder video lasts <paramref name="videoSeconds"/> (0: every video is watched at once).</summary>
    public void StartPublisher(float videoSeconds)
    {
        PublisherBoot.Start(World.Host.Engine, "editor", PlayerStore.Current);
        KoAdAgentDebug.rewardVideoSeconds = videoSeconds;
        Assert.True(KoUtils.commonIsInit);
    }

    /// <summary>Presses the left button at a window pixel and lets it go, a frame each.</summary>
    public void Press(Vector2 at)
    {
        World.Host.Pointer(at, true);
        Step();
        World.Host.Pointer(at, false);
        Step();
    }

    /// <summary>The window pixel at the middle of a widget, from the last layout.</summary>
    public static Vector2 Centre(UI_ctrl screen, string path)
    {
        var rect = screen.view[path].GetComponent<RectTransform>()!;
        return rect.LocalToScreen(rect.Rect.Center);
    }

    public static string? Picture(UI_ctrl screen, string path) => screen.view[path].GetComponent<Image>()!.sprite?.Name;

    public static string Text(UI_ctrl screen, string path) => screen.view[path].GetComponent<Text>()!.text;

    public static void Click(UI_ctrl screen, string path) => screen.view[path].GetComponent<Button>()!.Press();

    public void Dispose()
    {
        KoAdAgentDebug.rewardVideoSeconds = KoAdAgentDebug.DefaultRewardVideoSeconds;
        Time.TimeScale = 1f;
        World.Dispose();
    }
}
