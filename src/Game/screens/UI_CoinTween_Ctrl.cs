using System.Numerics;
using Quenby.Platform.Scene;
using Quenby.Platform.Tweening;

namespace Quenby.Game;

/// <summary>
/// The coin fly-in overlay: its coin pictures burst out of a start point, then fly one by one
/// into the coin counter with a click each, and the caller is told when all have arrived.
/// </summary>
/// <remarks>Callers run <see cref="OnCreate"/> again before each animation so the count starts at 0.</remarks>
public sealed class UI_CoinTween_Ctrl : UI_ctrl
{
    public const string ArriveSound = SoundName.addCoin;

    public GameObject? CoinRoot;
    public int childCount;
    public int curIndex;

    /// <summary>Where the spreads and durations are drawn from; tests seed it.</summary>
    public Random random = Random.Shared;

    public override void OnCreate()
    {
        base.OnCreate();
        CoinRoot = Node("CoinRoot");
        childCount = CoinRoot?.Transform.ChildCount ?? 0;
        curIndex = 0;
    }

    /// <summary>Bursts the coins out of <paramref name="startPos"/>, then flies them to <paramref name="endPos"/>; both in CoinRoot's local space.</summary>
    public void coinTweenStart(Vector2 startPos, Vector2 endPos, Action onComplete, Action? oneComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        if (CoinRoot is null || childCount == 0)
        {
            // Nothing to animate: the caller's payment must still happen.
            oneComplete?.Invoke();
            onComplete();
            UIMgr.Instance.HideUIView(GameObject.Name);
            return;
        }
        var start = new Vector3(startPos, 0);
        for (int i = 0; i < childCount; i++)
        {
            var coin = CoinRoot.Transform.GetChild(i);
            coin.LocalPosition = start;
            float dx = Uniform(-200f, 200f), dy = Uniform(-200f, 200f);
            coin.LocalMoveTo(start + new Vector3(dx, dy, 0), Uniform(0.5f, 1f)).OnComplete(() =>
            {
                curIndex++;
                if (curIndex != childCount) return;
                curIndex = 0;
                coinRun(endPos, onComplete);
                oneComplete?.Invoke();
            });
        }
    }

    /// <summary>The flight phase: every coin to <paramref name="endPos"/>, a click on each arrival, then <paramref name="onComplete"/> and hide.</summary>
    public void coinRun(Vector2 endPos, Action onComplete)
    {
        var end = new Vector3(endPos, 0);
        for (int i = 0; i < childCount; i++)
        {
            CoinRoot!.Transform.GetChild(i).LocalMoveTo(end, Uniform(0.5f, 1f)).OnComplete(() =>
            {
                curIndex++;
                ScreenServices.PlaySound(ArriveSound);
                if (curIndex != childCount) return;
                onComplete();
                UIMgr.Instance.HideUIView(GameObject.Name);
            });
        }
    }

    /// <summary>
    /// Stops the coins where they are, before either callback runs, and hides the overlay: for a
    /// caller that pays at once because the player leaves while the coins fly.
    /// </summary>
    public void Stop()
    {
        if (CoinRoot is not null)
            for (int i = 0; i < CoinRoot.Transform.ChildCount; i++) Tweens.Kill(CoinRoot.Transform.GetChild(i));
        curIndex = 0;
        UIMgr.Instance.HideUIView(GameObject.Name);
    }

    private float Uniform(float min, float max) => min + (float)random.NextDouble() * (max - min);
}
