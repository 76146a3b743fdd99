using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>
/// The 3D side of play on the game-root object: the level, the ball, the camera rig, death, win
/// and restart. The preload procedure adds it to the instance of the template "GameRoot".
/// </summary>
/// <remarks>The level session fills this in; for now it only marks the game root.</remarks>
public sealed class GameRootCtrl : Component
{
}
