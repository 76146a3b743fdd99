namespace Quenby.Game;

/// <summary>The untyped view of a state machine, as the machine registry holds it.</summary>
public abstract class FsmBase
{
    private string m_Name = string.Empty;

    /// <summary>The machine's name; the empty string when none was given. Setting none stores the empty string.</summary>
    public string Name
    {
        get => m_Name;
        protected set => m_Name = value ?? string.Empty;
    }

    /// <summary>The class of the object that owns the machine.</summary>
    public abstract Type OwnerType { get; }

    public abstract int FsmStateCount { get; }

    /// <summary>True while the machine has a current state.</summary>
    public abstract bool IsRunning { get; }

    public abstract bool IsDestroyed { get; }

    /// <summary>Full class name of the current state, or null.</summary>
    public abstract string? CurrentStateName { get; }

    /// <summary>Seconds spent in the current state, as advanced by <see cref="Update"/>.</summary>
    public abstract float CurrentStateTime { get; }

    public abstract void Update(float elapseSeconds, float realElapseSeconds);

    public abstract void Shutdown();
}
