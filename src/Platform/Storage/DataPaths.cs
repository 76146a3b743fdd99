namespace Quenby.Platform.Storage;

/// <summary>
/// Where the player's data lives: the folder, the key-value store file and the log file.
/// </summary>
/// <remarks>
/// The folder defaults to <c>$XDG_DATA_HOME/quenby</c>, or <c>~/.local/share/quenby</c> when that
/// variable is unset, empty or not an absolute path. The command line (or a test) may point it
/// elsewhere before the store is opened. The folder is created on demand by whoever writes into
/// it first (the store when it opens, the log at its first line), so reading these paths never
/// touches the disk. Safe to read from any thread.
/// </remarks>
public static class DataPaths
{
    private const string FolderName = "quenby";

    // One immutable snapshot so a reader on another thread never sees a folder with the file
    // names of the previous one.
    private static volatile Snapshot? _current;

    /// <summary>The data folder, always an absolute path.</summary>
    /// <exception cref="ArgumentException">On set: the path is null, empty or white space.</exception>
    public static string DataDirectory
    {
        get => Current.Directory;
        set
        {
            if (string.IsNullOrWhiteSpace(value))
                throw new ArgumentException("The data folder must be a non-empty path.", nameof(value));
            _current = new Snapshot(Path.GetFullPath(value));
        }
    }

    /// <summary>The key-value store: <c>store.db</c> in the data folder.</summary>
    public static string StoreFile => Current.StoreFile;

    /// <summary>The log file: <c>quenby.log</c> in the data folder.</summary>
    public static string LogFile => Current.LogFile;

    private static Snapshot Current => _current ??= new Snapshot(DefaultDataDirectory(
        Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)));

    internal static string DefaultDataDirectory(string? xdgDataHome, string home)
    {
        // Relative values are invalid by the XDG rules and would move the data with the
        // working folder, so they fall back like an unset variable.
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
            return Path.GetFullPath(Path.Combine(xdgDataHome, FolderName));
        if (string.IsNullOrEmpty(home))
            home = AppContext.BaseDirectory;
        return Path.GetFullPath(Path.Combine(home, ".local", "share", FolderName));
    }

    private sealed class Snapshot(string directory)
    {
        public string Directory { get; } = directory;
        public string StoreFile { get; } = Path.Combine(directory, "store.db");
        public string LogFile { get; } = Path.Combine(directory, "quenby.log");
    }
}
