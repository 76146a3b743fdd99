/*
 * Sums ticks and calls under the component's runtime type and hook name at each Took; Print
 * divides the totals by the frame count and leaves them in place.
 */
using System.Diagnostics;
using Quenby.Platform.Scene;

namespace Quenby.Bench;

/// <summary>Time the components' frame-loop hooks took in play, by component type and hook.</summary>
internal sealed class HookTally
{
    private readonly Dictionary<(Type, string), (long Ticks, long Calls)> _took = new();

    public void Took(Component c, string hook, long ticks)
    {
        var key = (c.GetType(), hook);
        var (t, n) = _took.GetValueOrDefault(key);
        _took[key] = (t + ticks, n + 1);
    }

    public void Print(TextWriter w, string what, int frames)
    {
        if (frames == 0) return;
        // At 10,000,000 ticks a second, 6,000 ticks over 60 frames give 10 µs per frame.
        double us(long ticks) => ticks * 1e6 / Stopwatch.Frequency / frames;
        w.WriteLine($"hooks: {what}: {us(_took.Values.Sum(x => x.Ticks)):0.0} µs per frame in {_took.Values.Sum(x => x.Calls) / (double)frames:0} calls");
        foreach (var ((type, hook), (ticks, calls)) in _took.OrderByDescending(x => x.Value.Ticks).Take(15))
            w.WriteLine($"  {us(ticks),7:0.00} µs {calls / (double)frames,6:0.0} calls  {type.Name}.{hook}");
    }
}
