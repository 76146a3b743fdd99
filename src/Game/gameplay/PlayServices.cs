namespace Quenby.Game;

/// <summary>The services play runs on; tests put their own in place.</summary>
public static class PlayServices
{
    /// <summary>The services in use; never null.</summary>
    public static IPlayServices Current
    {
        get => s_current;
        set => s_current = value ?? throw new ArgumentNullException(nameof(value));
    }

    private static IPlayServices s_current = new ManagerPlayServices();
}
