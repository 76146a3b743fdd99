using System.Collections;
using Quenby.Platform.Runtime;

namespace Quenby.Publisher;

/// <summary>The engine's routines, owned by the SDK component so that scene changes do not cut them short.</summary>
public sealed class EnginePublisherRoutines : IPublisherRoutines
{
    public void Start(IEnumerator routine)
    {
        var owner = KoUtils.instance;
        Engine.Current.Routines.Start(routine, owner is { IsDestroyed: false } && owner.IsAttached ? owner : null);
    }
}
