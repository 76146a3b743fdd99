using System.Text.Json.Nodes;
using static Quenby.ScreenGen.Ui;

namespace Quenby.ScreenGen;

/// <summary>
/// "UI_CoinTween": eight coin pictures under "CoinRoot". CoinRoot sits at the canvas centre with no
/// size, so its local space is the space of a full-screen screen's root, where callers take their points.
/// </summary>
internal static class CoinTweenScreen
{
    public const int Coins = 8;

    public static JsonObject Build()
    {
        var coins = new JsonObject[Coins];
        for (int i = 0; i < Coins; i++) coins[i] = Coin($"Coin{i}");
        return Node("UI_CoinTween", Comps(Stretch()), Node("CoinRoot", Comps(Rect(0, 0)), coins));
    }
}
