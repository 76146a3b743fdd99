using System.Collections;

namespace Quenby.Publisher;

/// <summary>Runs routines across frames (a routine yields null to wait for the next frame).</summary>
public interface IPublisherRoutines
{
    void Start(IEnumerator routine);
}
