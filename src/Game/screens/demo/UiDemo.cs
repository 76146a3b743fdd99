using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;
using Quenby.Platform.UI;

namespace Quenby.Game;

/// <summary>The "ui-demo" scene: the UI manager with the demo screen, the frame rate and a debug window.</summary>
public static class UiDemo
{
    /// <summary>Pictures that stand in for the localised tip pictures, which the demo has no table for.</summary>
    private static readonly Dictionary<string, string> TipPictures = new(StringComparer.Ordinal)
    {
        ["Tips/eatCoin"] = "Icon_Ball/Ball_03",
        ["Tips/eatKey"] = "Icon_Ball/Ball_07",
    };

    public static void Start(Engine engine)
    {
        ScreenServices.GetValueByKey = key => TipPictures.TryGetValue(key, out var picture) ? picture : null;
        var mgr = UIMgr.Instance;
        mgr.init();
        mgr.ShowUIView("UI_Demo", "");
        var overlay = new GameObject("Overlay");
        overlay.AddComponent<FrameRateDisplay>().Position = new System.Numerics.Vector2(8, 932);
        overlay.AddComponent<DebugOverlayDemo>();
    }
}
