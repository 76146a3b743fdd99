namespace Quenby.Platform.Input;

/// <summary>Where a finger is in its life: put down, moving, held still, or lifted.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
}
