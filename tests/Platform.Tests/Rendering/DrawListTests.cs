using Quenby.Platform.Hosts;
using Quenby.Platform.Rendering;
using Quenby.Platform.Scene;

namespace Quenby.Platform.Tests.Rendering;

/// <summary>The renderers the draw list holds as they are enabled, disabled and destroyed, many at a time.</summary>
public sealed class DrawListTests
{
    private static string[] Listed(HeadlessHost host) => RenderWorld.Of(host.Engine).Renderers.Select(r => r.GameObject.Name).ToArray();

    [Fact]
    public void TheListKeepsEnableOrderThroughRemovalsInARow()
    {
        using var host = new HeadlessHost();
        var pieces = new[] { "a", "b", "c", "d", "e" }.Select(n =>
        {
            var o = new GameObject(n);
            o.AddComponent<MeshRenderer>();
            return o;
        }).ToArray();
        Assert.Equal(["a", "b", "c", "d", "e"], Listed(host));

        // Taken off in a row, one put back before the list is read: it comes last, as re-enabled.
        pieces[1].SetActive(false);
        pieces[3].SetActive(false);
        pieces[1].SetActive(true);
        Assert.Equal(["a", "c", "e", "b"], Listed(host));

        // Disabled twice over, or destroyed once disabled, it leaves once and nothing else with it.
        pieces[2].GetComponent<MeshRenderer>()!.Enabled = false;
        pieces[2].SetActive(false);
        GameObject.Destroy(pieces[2]);
        GameObject.Destroy(pieces[0]);
        host.RunFrames(1);
        Assert.Equal(["e", "b"], Listed(host));

        pieces[3].SetActive(true);
        Assert.Equal(["e", "b", "d"], Listed(host));
    }
}
