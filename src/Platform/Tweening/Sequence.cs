namespace Quenby.Platform.Tweening;

/// <summary>
/// A timeline of tweens and callbacks played as one tween: <see cref="Append"/> places a tween after
/// everything so far, <see cref="Join"/> beside the last one placed, <see cref="Insert"/> at a given
/// time. The sequence may loop (restart or yoyo), be delayed, eased (default linear) and killed like
/// any tween; the tweens inside follow it and cannot be controlled on their own.
/// </summary>
/// <remarks>
/// Build the whole timeline in the frame the sequence is made, before it first moves. A tween
/// placed inside captures its start value when the sequence reaches it, not when it is placed.
/// Callbacks run once each time the play head passes them, in timeline order.
/// </remarks>
public sealed class Sequence : Tween
{
    private readonly List<Item> _items = new();
    private float _lastStart;

    internal Sequence(TweenRunner runner) : base(runner, 0f, Ease.Linear) { }

    private protected override bool SupportsIncremental => false;

    /// <summary>Places <paramref name="tween"/> at the current end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        EnsureTimelineEditable();
        Place(_duration, tween, null);
        return this;
    }

    /// <summary>Places <paramref name="tween"/> to start with the tween or callback placed last (at 0 when none).</summary>
    public Sequence Join(Tween tween)
    {
        EnsureTimelineEditable();
        Place(_lastStart, tween, null);
        return this;
    }

    /// <summary>Places <paramref name="tween"/> at <paramref name="atSeconds"/>, which may lie beyond the current end.</summary>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        EnsureTimelineEditable();
        Place(CheckTime(atSeconds), tween, null);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        EnsureTimelineEditable();
        Place(_duration, null, callback ?? throw new ArgumentNullException(nameof(callback)));
        return this;
    }

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        EnsureTimelineEditable();
        Place(CheckTime(atSeconds), null, callback ?? throw new ArgumentNullException(nameof(callback)));
        return this;
    }

    /// <summary>Lengthens the timeline by <paramref name="seconds"/> of nothing at its end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        EnsureTimelineEditable();
        _duration += CheckTime(seconds);
        return this;
    }

    /// <summary>Moves everything placed so far <paramref name="seconds"/> later.</summary>
    public Sequence PrependInterval(float seconds)
    {
        EnsureTimelineEditable();
        float shift = CheckTime(seconds);
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            item.Start += shift;
            _items[i] = item;
        }
        _lastStart += shift;
        _duration += shift;
        return this;
    }

    private static float CheckTime(float seconds)
    {
        if (float.IsNaN(seconds) || float.IsInfinity(seconds) || seconds < 0f)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A time on a sequence is 0 seconds or more.");
        return seconds;
    }

    private void Place(float start, Tween? tween, Action? callback)
    {
        if (tween is not null)
        {
            ArgumentNullException.ThrowIfNull(tween);
            if (ReferenceEquals(tween, this)) throw new InvalidOperationException("A sequence cannot contain itself.");
            tween.AttachTo(this);
            _duration = MathF.Max(_duration, start + tween.Span);
        }
        // Kept in start order, later placements after earlier ones at the same time.
        int at = _items.Count;
        while (at > 0 && _items[at - 1].Start > start) at--;
        _items.Insert(at, new Item { Start = start, Tween = tween, Callback = callback });
        _lastStart = start;
    }

    /// <summary>Play-head position in seconds on the timeline for (loop, local), after the sequence's ease and yoyo.</summary>
    private float Head(int loop, float local) => _duration > 0f ? EasedFraction(loop, local) * _duration : 0f;

    private protected override void Render(int loop, float fromLocal, float toLocal, bool inclusive, bool callbacks)
    {
        float from = Head(loop, fromLocal);
        float to = Head(loop, toLocal);
        if (to >= from)
        {
            for (int i = 0; i < _items.Count; i++)
            {
                var item = _items[i];
                if (item.Tween is not null)
                {
                    item.Tween.GotoElapsed(to - item.Start, callbacks);
                }
                else if (callbacks && item.Start <= to && (item.Start > from || (inclusive && item.Start >= from)))
                {
                    item.Callback!();
                }
                if (Stopped) return;
            }
        }
        else
        {
            for (int i = _items.Count - 1; i >= 0; i--)
            {
                var item = _items[i];
                if (item.Tween is not null)
                {
                    item.Tween.GotoElapsed(to - item.Start, callbacks);
                }
                else if (callbacks && item.Start < from && item.Start >= to)
                {
                    item.Callback!();
                }
                if (Stopped) return;
            }
        }
    }

    private protected override void RestartLoop(bool forward, bool callbacks)
    {
        if (forward)
        {
            // A new loop starts over: the nested tweens go back to their start values, last placed first.
            for (int i = _items.Count - 1; i >= 0; i--) _items[i].Tween?.Rewind();
        }
        else
        {
            for (int i = 0; i < _items.Count; i++)
            {
                var tween = _items[i].Tween;
                tween?.GotoElapsed(tween.Span, callbacks: false);
            }
        }
    }

    private protected override void KillChildren(bool callbacks)
    {
        for (int i = 0; i < _items.Count; i++) _items[i].Tween?.KillCore(callbacks);
    }

    private struct Item
    {
        public float Start;
        public Tween? Tween;
        public Action? Callback;
    }
}
