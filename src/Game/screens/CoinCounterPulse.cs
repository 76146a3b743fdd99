using System.Globalization;
using System.Numerics;
using Quenby.Platform.Tweening;
using Quenby.Platform.UI;

namespace Quenby.Game;

/// <summary>
/// The coin counter pulse of a paying screen (its GoldTween): the text swells and shrinks five
/// times in one second while its number counts up from the coin total to the total plus the award.
/// </summary>
public sealed class CoinCounterPulse
{
    /// <summary>Share of the award shown so far; 0 when no pulse is running.</summary>
    public float timeNum;

    /// <summary>
    /// Starts the pulse on <paramref name="text"/>: <paramref name="amount"/> is the award, and
    /// <paramref name="coinTotal"/> reads the saved total, which does not include it yet.
    /// <paramref name="format"/> writes the shown number (the plain number when null).
    /// </summary>
    public void GoldTween(Text text, int amount, Func<int> coinTotal, Func<int, string>? format = null, Action? finished = null)
    {
        void Step()
        {
            text.Transform.ScaleTo(new Vector3(1.1f, 1.1f, 0f), 0.1f).OnComplete(() =>
            {
                timeNum += 0.2f;
                int shown = (int)MathF.Floor(timeNum * amount + coinTotal());
                text.text = format is null ? shown.ToString(CultureInfo.InvariantCulture) : format(shown);
                text.Transform.ScaleTo(new Vector3(1f, 1f, 0f), 0.1f).OnComplete(() =>
                {
                    if (timeNum < 1f) Step();
                    else finished?.Invoke();
                });
            });
        }
        Step();
    }
}
