namespace Quenby.Publisher;

/// <summary>
/// Delayed and repeating callbacks in seconds of game time, without threads: one list of
/// timers advanced once per frame by the scaled frame step, so a time scale of 0 stops them
/// (except real-time timers, advanced by the unscaled step).
/// Tags start at 1001 and are never reused during a run. Main thread only.
/// </summary>
public static class KoTimer
{
    private static readonly List<TimerComponent> _components = [];
    private static readonly HashSet<Action> lateChannel = [];
    private static int _tagCount = 1000;
    private static bool _inited;
    private static bool _paused;

    /// <summary>Number of live timers.</summary>
    public static int Count => _components.Count;

    /// <summary>Calls <paramref name="func"/> every <paramref name="interval"/> seconds, <paramref name="times"/> times (0 or less: until cleared).</summary>
    public static int SetInterval(float interval, Action func, int times)
    {
        var timer = new TimerComponent { tm = 0f, life = interval, func = func, count = times };
        _tagCount++;
        timer.tag = _tagCount;
        _components.Add(timer);
        _inited = true;
        return timer.tag;
    }

    /// <summary>Calls <paramref name="func"/> once, <paramref name="delay"/> seconds from now.</summary>
    public static int SetTimeout(float delay, Action func) => SetInterval(delay, func, 1);

    /// <summary>Like <see cref="SetTimeout"/>, but counting real seconds: it runs on while the time scale is 0.</summary>
    public static int SetRealTimeout(float delay, Action func)
    {
        int tag = SetInterval(delay, func, 1);
        _components[^1].realTime = true;
        return tag;
    }

    /// <summary>Like <see cref="SetTimeout"/>, but at most one late call per callback is pending.</summary>
    public static void CallerLate(float delay, Action func)
    {
        if (!lateChannel.Add(func)) return;
        SetTimeout(delay, func);
    }

    /// <summary>The timer with that tag, or null.</summary>
    public static TimerComponent? GetTimer(int tag)
    {
        foreach (var t in _components)
            if (t.tag == tag) return t;
        return null;
    }

    /// <summary>Removes the timer with that tag; nothing happens when there is none.</summary>
    public static void ClearTimer(int tag)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i].tag != tag) continue;
            _components.RemoveAt(i);
            return;
        }
    }

    /// <summary>Removes every timer.</summary>
    public static void ClearTimers() => _components.Clear();

    /// <summary>The application was paused or resumed; paused time is not counted.</summary>
    public static void OnApplicationPause(bool paused) => _paused = paused;

    /// <summary>The per-frame pass, run by <see cref="PublisherServices.Frame"/>.</summary>
    internal static void FramePass()
    {
        if (!_inited || _paused || _components.Count == 0) return;
        float dt = PublisherServices.Clock.DeltaTime;
        float realDt = PublisherServices.Clock.UnscaledDeltaTime;
        // The length is read again at every step: callbacks may add or clear timers.
        for (int i = 0; i < _components.Count; i++)
        {
            var timer = _components[i];
            timer.tm += timer.realTime ? realDt : dt;
            if (timer.tm < timer.life) continue;
            timer.tm -= timer.life;
            if (timer.count == 1)
            {
                _components.RemoveAt(i);
                i--;
                if (timer.func != null) lateChannel.Remove(timer.func);
            }
            timer.count--;
            if (timer.func == null) continue;
            try
            {
                timer.func();
            }
            catch (Exception e)
            {
                // One failing callback must not stop the other timers.
                PublisherServices.Log.Error("[KoCommon]:erro 定时器回调异常 #tag=" + KoText.Of(timer.tag) + " #msg=" + e.Message);
            }
        }
    }

    internal static void Reset()
    {
        _components.Clear();
        lateChannel.Clear();
        _tagCount = 1000;
        _inited = false;
        _paused = false;
    }
}
