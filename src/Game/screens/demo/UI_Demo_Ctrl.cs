using System.Globalization;
using System.Numerics;
using Quenby.Platform.Runtime;
using Quenby.Platform.Tweening;
using Quenby.Platform.UI;

namespace Quenby.Game;

/// <summary>
/// A screen with one of every widget, for looking at the UI: buttons that show a tip and play
/// the coin fly-in with its counter pulse, a slider, a toggle, filled pictures, a scroll view and
/// a back button on Esc. With <see cref="autoPlay"/> it shows tips and fly-ins by itself.
/// </summary>
public sealed class UI_Demo_Ctrl : UI_ctrl
{
    // The kinds the automatic play shows in turn.
    private static readonly TipsEnum[] Cycle = [TipsEnum.getCoin, TipsEnum.textTips, TipsEnum.noCoin, TipsEnum.getKey];

    private readonly CoinCounterPulse _pulse = new();
    private Text? _coinNum;
    private Text? _sliderValue;
    private Image? _radial;
    private int _coins = 120;
    private float _clock;
    private int _tipsShown;

    /// <summary>Shows a tip every 1.5 s and a fly-in every 4 s (for screenshots).</summary>
    public bool autoPlay = true;

    public override void OnCreate()
    {
        base.OnCreate();
        _coinNum = Widget<Text>("Root_Coin/CoinNum");
        _sliderValue = Widget<Text>("Slider_progress/Value");
        _radial = Widget<Image>("Fills/Fill_R/Bar");
        add_button_listener("Btn_Tip", () => ShowTip(TipsEnum.textTips, "金币不足，视频未看完"));
        add_button_listener("Btn_Coin", FlyCoins);
        add_button_listener("Btn_Back", () => ShowTip(TipsEnum.textTips, "返回 (Esc)"));
        add_slider_listener("Slider_progress", v =>
        {
            if (_sliderValue is not null) _sliderValue.text = ((int)MathF.Round(v * 100)).ToString(CultureInfo.InvariantCulture) + "%";
        });
    }

    protected override void OnFrame()
    {
        if (_radial is not null) _radial.fillAmount = 0.5f + 0.5f * MathF.Sin(Time.TimeSinceStart * 1.5f);
        if (!autoPlay) return;
        float before = _clock;
        _clock += Time.DeltaTime;
        if (Crossed(before, _clock, 0.9f, 1.5f))
            ShowTip(Cycle[_tipsShown++ % Cycle.Length], "金币不足，视频未看完");
        if (Crossed(before, _clock, 0.2f, 4f)) FlyCoins();
    }

    // True when the clock passed first + k × period during this frame.
    private static bool Crossed(float before, float now, float first, float period) =>
        now >= first && (before < first || MathF.Floor((now - first) / period) != MathF.Floor((before - first) / period));

    private void ShowTip(TipsEnum kind, string message)
    {
        if (UIMgr.Instance.ShowSubView("UI_Tips", GameObject) is not UI_Tips_Ctrl tip) return;
        tip.curType = kind;
        if (kind == TipsEnum.textTips && tip.TipsText is not null) tip.TipsText.text = message;
    }

    private void FlyCoins()
    {
        if (UIMgr.Instance.ShowUIView("UI_CoinTween", "") is not UI_CoinTween_Ctrl fly || _coinNum is null) return;
        fly.OnCreate();
        var icon = view["Root_Coin/icon"].Transform;
        var end = new Vector2(icon.LocalPosition.X + icon.Parent!.LocalPosition.X, icon.LocalPosition.Y + icon.Parent.LocalPosition.Y);
        const int award = 50;
        fly.coinTweenStart(new Vector2(0, -20), end, () =>
        {
            // As every paying screen does: stop what still runs (a pulse), then pay and show the total.
            Tweens.KillAll();
            _coins += award;
            _pulse.timeNum = 0;
            _coinNum.text = _coins.ToString(CultureInfo.InvariantCulture);
        }, () => _pulse.GoldTween(_coinNum, award, () => _coins));
    }
}
