using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>
/// On a reset point's anchor in a level: how wide the road is there. The reset point made on the
/// anchor widens its trigger across the road to it, so a ball passing beside the marker still
/// takes it; where the ball respawns (the anchor) does not change.
/// </summary>
public sealed class ResetSpan : Component
{
    public float Width;
}
