namespace Quenby.Platform.Runtime;

/// <summary>A system updated once per frame between OnFrame and OnLateFrame (the tween runner).</summary>
public interface IFrameSystem
{
    void Update();
}
