namespace Quenby.Platform.Runtime;

/// <summary>A system stepped once per fixed step, after the components' physics hooks (the physics world).</summary>
public interface IFixedStepSystem
{
    void Step(float fixedDeltaSeconds);
}
