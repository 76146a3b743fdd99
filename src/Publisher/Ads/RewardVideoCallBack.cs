namespace Quenby.Publisher;

/// <summary>
/// The caller of a rewarded video: <see cref="onSuccess"/> when the reward is earned,
/// <see cref="onFail"/> with a reason the screens show as a tip otherwise.
/// </summary>
public sealed class RewardVideoCallBack
{
    public Action? onSuccess;
    public Action<string>? onFail;

    public RewardVideoCallBack()
    {
    }

    public RewardVideoCallBack(Action? onSuccess, Action<string>? onFail)
    {
        this.onSuccess = onSuccess;
        this.onFail = onFail;
    }

    /// <summary>
    /// A callback that answers the caller exactly once: the first of success or failure goes
    /// through, every later answer (a host that reports twice or in an odd order) is dropped.
    /// </summary>
    internal static RewardVideoCallBack Once(RewardVideoCallBack caller)
    {
        bool answered = false;
        return new RewardVideoCallBack(
            () =>
            {
                if (Answer(ref answered)) KoUtils.Run(() => caller.onSuccess?.Invoke());
            },
            reason =>
            {
                if (Answer(ref answered)) KoUtils.Run(() => caller.onFail?.Invoke(reason));
            });
    }

    private static bool Answer(ref bool answered)
    {
        if (answered)
        {
            KoUtils.showLog("warn:激励视频已有结果，忽略重复回调");
            return false;
        }
        answered = true;
        return true;
    }
}
