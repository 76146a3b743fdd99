namespace Quenby.Publisher;

/// <summary>
/// The editor's placeholder rewarded video: it plays for a number of real seconds (a pause of
/// the game does not stop it) and pays only when it has played to its end; "BtnClose" before
/// the end, or the element going away, ends it without reward. Its caller is answered once.
/// </summary>
public sealed class NativeRewardVideoAd
{
    private readonly RewardVideoCallBack? _caller;
    private int _shownSeconds = -1;

    internal NativeRewardVideoAd(IPublisherNode gameObject, RewardVideoCallBack? caller, float seconds)
    {
        this.gameObject = gameObject;
        _caller = caller;
        Duration = seconds;
        UpdateCaption();
    }

    /// <summary>The placeholder's element.</summary>
    public IPublisherNode gameObject { get; }

    /// <summary>Length of the video in seconds.</summary>
    public float Duration { get; }

    /// <summary>Seconds played so far.</summary>
    public float Elapsed { get; private set; }

    /// <summary>Seconds left, rounded up (what the placeholder shows).</summary>
    public int RemainingSeconds => (int)MathF.Ceiling(MathF.Max(0f, Duration - Elapsed));

    /// <summary>True once the video has ended, watched or not.</summary>
    public bool Finished { get; private set; }

    /// <summary>A button of the placeholder was pressed.</summary>
    public void OnBtnClickListener(string btnName)
    {
        KoUtils.showLog("NativeRewardVideoAd btnName >>>" + btnName);
        if (btnName == "BtnClose") End(watched: false);
    }

    /// <summary>Advances the video by one frame of real time.</summary>
    internal void Tick(float unscaledDeltaTime)
    {
        if (Finished) return;
        if (!gameObject.IsAlive)
        {
            End(watched: false);
            return;
        }
        Elapsed += unscaledDeltaTime;
        if (Elapsed >= Duration) End(watched: true);
        else UpdateCaption();
    }

    /// <summary>Ends the video early, as when another one replaces it.</summary>
    internal void Abandon() => End(watched: false);

    private void End(bool watched)
    {
        if (Finished) return;
        Finished = true;
        if (gameObject.IsAlive) gameObject.Destroy();
        KoUtils.showLog(watched ? "激励视频播放完成！" : "激励视频未播放完整！");
        if (watched) _caller?.onSuccess?.Invoke();
        else _caller?.onFail?.Invoke("播放完整激励视频才能获取到奖励！");
    }

    private void UpdateCaption()
    {
        int left = RemainingSeconds;
        if (left == _shownSeconds) return;
        _shownSeconds = left;
        gameObject.Text = PublisherServices.Localized("RewardVideoSeconds", "Rewarded video  {0} s").Replace("{0}", KoText.Of(left));
    }
}
