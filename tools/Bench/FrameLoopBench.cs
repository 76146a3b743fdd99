/*
 * Builds one scene of 100 parents with 10 children each, every child carrying an Idle component,
 * and steps that same host twice over: first for the median time, then for the bytes.
 */
using Quenby.Platform.Hosts;
using Quenby.Platform.Scene;

namespace Quenby.Bench;

/// <summary>Cost of the bare frame loop: 1,000 active components whose hooks do nothing.</summary>
public sealed class FrameLoopBench : IBenchSection
{
    public string Name => "frame";

    private sealed class Idle : Component
    {
        protected internal override void OnFrame() { }
        protected internal override void OnLateFrame() { }
        protected internal override void OnPhysicsStep() { }
    }

    public void Run(BenchTable table)
    {
        using var host = new HeadlessHost(frameSeconds: 1f / 60f);
        for (int i = 0; i < 100; i++)
        {
            var parent = new GameObject($"group{i}");
            for (int j = 0; j < 10; j++)
            {
                var child = new GameObject($"item{j}");
                child.Transform.SetParent(parent.Transform);
                child.AddComponent<Idle>();
            }
        }
        double ms = BenchTable.MedianMs(host.Step, callsPerRound: 600);
        double bytes = BenchTable.BytesPerCall(host.Step, calls: 2000);
        table.Add(Name, "1,000 idle components: ms per frame", ms.ToString("0.0000"));
        // The check uses the raw figure, not the printed one: 0.03 bytes shows as 0.0 yet does not
        // pass. The time row above has no target.
        table.Add(Name, "1,000 idle components: bytes per frame", bytes.ToString("0.0"), "0", bytes == 0);
    }
}
