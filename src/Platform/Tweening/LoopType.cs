namespace Quenby.Platform.Tweening;

/// <summary>How a looping tween begins its next loop.</summary>
public enum LoopType
{
    /// <summary>Every loop plays from the start value to the end value again.</summary>
    Restart,

    /// <summary>Loops alternate direction: start to end, then end back to start, and so on.</summary>
    Yoyo,

    /// <summary>
    /// Every loop goes on from where the last one ended by the same change (a move by +2 ends loop
    /// 3 at +6). Value tweens only; a sequence refuses it.
    /// </summary>
    Incremental,
}
