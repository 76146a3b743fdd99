namespace Quenby.Platform.Runtime;

/// <summary>Where the game runs, as far as the game's own rules care.</summary>
public enum RuntimePlatform
{
    /// <summary>The desktop build: the publisher layer runs its editor simulation.</summary>
    Desktop,
    Android,
    IPhone,
    WeChatMiniGame,
}

/// <summary>
/// Application-wide settings and notifications: frame rate, multi-touch, platform, language,
/// window size, pause and focus. Hosts raise the events; the game listens.
/// </summary>
public static class Application
{
    private static int s_targetFrameRate = 60;

    /// <summary>Frames per second the window host caps at; -1 means uncapped.</summary>
    public static int TargetFrameRate
    {
        get => s_targetFrameRate;
        set => s_targetFrameRate = value <= 0 ? -1 : value;
    }

    public static bool MultiTouchEnabled { get; set; } = true;
    public static RuntimePlatform Platform { get; set; } = RuntimePlatform.Desktop;

    /// <summary>True for the desktop build, where the publisher layer simulates its hosts.</summary>
    public static bool IsEditor => Platform == RuntimePlatform.Desktop;

    /// <summary>The player's language as a culture name ("zh-CN", "en-US"); set by the host from the desktop.</summary>
    public static string SystemLanguage { get; set; } = "en-US";

    /// <summary>Size of the drawing surface in pixels.</summary>
    public static int ScreenWidth { get; set; } = 540;
    public static int ScreenHeight { get; set; } = 960;

    public static bool IsPaused { get; private set; }
    public static bool IsFocused { get; private set; } = true;
    public static bool QuitRequested { get; private set; }

    /// <summary>Raised with true when the application is paused (minimised, sent to the background) and false when it resumes.</summary>
    public static event Action<bool>? PauseChanged;

    /// <summary>Raised with the new focus state when the window gains or loses focus.</summary>
    public static event Action<bool>? FocusChanged;

    /// <summary>Raised once before the host shuts the engine down.</summary>
    public static event Action? Quitting;

    public static void Quit() => QuitRequested = true;

    /// <summary>Hosts call this when the application is paused or resumed.</summary>
    public static void NotifyPause(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        PauseChanged?.Invoke(paused);
    }

    /// <summary>Hosts call this when the window gains or loses focus.</summary>
    public static void NotifyFocus(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        FocusChanged?.Invoke(focused);
    }

    public static void NotifyQuitting() => Quitting?.Invoke();

    internal static void ResetForEngine()
    {
        PauseChanged = null;
        FocusChanged = null;
        Quitting = null;
        IsPaused = false;
        IsFocused = true;
        QuitRequested = false;
        s_targetFrameRate = 60;
        MultiTouchEnabled = true;
    }
}
