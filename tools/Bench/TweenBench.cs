/*
 * Fills a headless host with endlessly looping tweens, then steps it frame by frame to get the
 * time and the allocated bytes per frame. Run does the whole job: each group starts three single
 * tweens and one sequence, and both measurements then step the same host, so the second carries on
 * where the first stopped.
 */
using System.Numerics;
using Quenby.Platform;
using Quenby.Platform.Hosts;
using Quenby.Platform.Scene;
using Quenby.Platform.Tweening;

namespace Quenby.Bench;

/// <summary>Cost of stepping running tweens: moves, scales, rotations, fades and looping sequences.</summary>
public sealed class TweenBench : IBenchSection
{
    public string Name => "tweens";

    private sealed class Tint : IColourTarget
    {
        public Rgba Colour { get; set; } = Rgba.White;
    }

    public void Run(BenchTable table)
    {
        using var host = new HeadlessHost(frameSeconds: 1f / 60f);
        const int groups = 200;
        for (int i = 0; i < groups; i++)
        {
            var node = new GameObject($"node{i}");
            // Loops forever so the set of running tweens stays the same while measuring.
            node.Transform.MoveTo(new Vector3(i, 1, 0), 1f).SetLoops(-1, LoopType.Yoyo);
            node.Transform.RotateTo(new Vector3(0, 180, 0), 2f).SetLoops(-1, LoopType.Restart);
            new Tint().FadeTo(0f, 0.5f).SetEase(Ease.InOutCirc).SetLoops(-1, LoopType.Yoyo);
            // One pass lasts 0.2 + 0.2 + 0.1 = 0.5 s, or 30 frames at 1/60 s, so 300 steps include
            // about ten loop restarts.
            Tweens.Sequence()
                .Append(node.Transform.ScaleTo(1.2f, 0.2f).SetEase(Ease.Flash))
                .AppendCallback(static () => { })
                .Append(node.Transform.ScaleTo(1f, 0.2f))
                .AppendInterval(0.1f)
                .SetLoops(-1);
        }
        double ms = BenchTable.MedianMs(host.Step, callsPerRound: 300);
        double bytes = BenchTable.BytesPerCall(host.Step, calls: 2000);
        // Four per group, 200 * 4 = 800: a sequence counts as one, its inner scale tweens are not
        // added.
        table.Add(Name, $"{groups * 4} running tweens (200 sequences): ms per frame", ms.ToString("0.0000"));
        table.Add(Name, $"{groups * 4} running tweens: bytes per frame", bytes.ToString("0.0"), "0", bytes == 0);
    }
}
