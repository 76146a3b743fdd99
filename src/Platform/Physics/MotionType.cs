namespace Quenby.Platform.Physics;

/// <summary>How a <see cref="Rigidbody"/> takes part in the simulation.</summary>
public enum MotionType
{
    /// <summary>Moved by gravity, forces and contacts.</summary>
    Dynamic,

    /// <summary>Moved by game code (MovePosition, MoveRotation or its transform) at a velocity derived
    /// from the move, so it pushes and carries dynamic bodies; nothing pushes it back.</summary>
    Kinematic,

    /// <summary>Never moves by itself; moving its transform teleports it.</summary>
    Static,
}
