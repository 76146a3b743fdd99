using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>Removes itself from its object after its second frame; the object stays.</summary>
public sealed class CheckFrame : Component
{
    private int frameCnt;

    /// <summary>Frames this component has seen.</summary>
    public int FrameCount => frameCnt;

    protected override void OnFrame()
    {
        if (frameCnt++ == 1) GameObject.Destroy(this);
    }
}
