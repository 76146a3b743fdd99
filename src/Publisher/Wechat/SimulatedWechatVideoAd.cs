/*
 * Plays scripted ad events through the publisher's main-thread queue. Show takes the host's next
 * script and Load uses a single Loaded event; both, like Fire, hand over to Play, which posts one
 * step at a time. Handlers added to the ad stay registered across shows, while the success and
 * failure callbacks belong to one Show call.
 */
namespace Quenby.Publisher;

/// <summary>A rewarded-video ad of the simulated WeChat host; plays the scripts of its host.</summary>
public sealed class SimulatedWechatVideoAd : IWechatRewardedVideoAd
{
    private readonly SimulatedWechatHost _host;
    private readonly List<Action> _onLoad = [];
    private readonly List<Action<string>> _onError = [];
    private readonly List<Action<bool>> _onClose = [];

    internal SimulatedWechatVideoAd(SimulatedWechatHost host, string adUnitId)
    {
        _host = host;
        AdUnitId = adUnitId;
    }

    /// <summary>The ad unit id the ad was created with.</summary>
    public string AdUnitId { get; }

    public void OnLoad(Action handler) => _onLoad.Add(handler);

    public void OnError(Action<string> handler) => _onError.Add(handler);

    public void OnClose(Action<bool> handler) => _onClose.Add(handler);

    public void Show(Action onSuccess, Action<string> onFail)
    {
        _host.Record("show");
        // The script is taken when Show is called, so overlapping shows each play their own.
        Play(_host.NextScript(), 0, onSuccess, onFail);
    }

    public void Load()
    {
        _host.Record("load");
        Play([WechatVideoEvent.Loaded], 0, null, null);
    }

    /// <summary>Fires events now, outside any show (for example an error while nothing waits).</summary>
    public void Fire(params WechatVideoEvent[] events) => Play(events, 0, null, null);

    private void Play(WechatVideoEvent[] script, int index, Action? onSuccess, Action<string>? onFail)
    {
        if (index >= script.Length) return;
        PublisherServices.MainThread.Post(() =>
        {
            var e = script[index];
            switch (e.Kind)
            {
                case WechatVideoEventKind.ShowSucceeded: onSuccess?.Invoke(); break;
                case WechatVideoEventKind.ShowFailed: onFail?.Invoke(e.Message); break;
                // Looping over a copy lets a handler register another one meanwhile; the newcomer
                // first hears the next such event.
                case WechatVideoEventKind.Loaded: foreach (var h in _onLoad.ToArray()) h(); break;
                case WechatVideoEventKind.Error: foreach (var h in _onError.ToArray()) h(e.Message); break;
                case WechatVideoEventKind.Closed: foreach (var h in _onClose.ToArray()) h(e.Ended); break;
            }
            // Posted only after this step's handlers return, so one that throws ends the script.
            // With the default script, index 0 reports success, index 1 closes as watched, and
            // index 2 stops at the length check.
            Play(script, index + 1, onSuccess, onFail);
        });
    }
}
