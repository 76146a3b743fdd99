using System.Globalization;
using System.Text;
using Quenby.Platform.Storage;

namespace Quenby.Platform.Logging;

/// <summary>
/// The engine's log: each line goes to the console and is appended to <see cref="DataPaths.LogFile"/>.
/// </summary>
/// <remarks>
/// <para>Lines read <c>2025-06-01 14:03:22.123 [WARN] message</c> (local time). Information lines go
/// to standard output, warnings and errors to standard error.</para>
/// <para>The file is opened at the first line that reaches it, in the data folder of that moment,
/// and reopened when the data folder changes. Warnings and errors reach the file at once;
/// information lines are written out at least every quarter second (and at exit, and on
/// <see cref="Flush"/>), so a busy log costs no disk write per line and a killed process loses at
/// most the last quarter second of information lines. A file above 4 MiB is moved to
/// <c>quenby.log.old</c> when it is opened. When the file cannot be opened or written the log
/// says so once on the console and goes on with the console only. Logging never throws.</para>
/// <para>Any thread may log. A line below <see cref="MinimumLevel"/> costs a comparison and
/// allocates nothing; guard costly message building with <see cref="IsEnabled"/>.</para>
/// </remarks>
public static class Log
{
    private const long RotateBytes = 4L * 1024 * 1024;

    private static readonly AsyncLocal<LogCapture?> _capture = new();
    private static readonly object _gate = new();
    private static volatile LogLevel _minimumLevel = LogLevel.Info;
    private static volatile bool _consoleEnabled = true;
    private static volatile bool _fileEnabled = true;

    // Guarded by _gate. _filePath is the path the file was opened on, or failed to open on:
    // a failed path is not tried again on every line.
    private static StreamWriter? _file;
    private static string? _filePath;
    private static bool _unflushed;
    private static Timer? _flushTimer;
    private const int FlushMilliseconds = 250;

    /// <summary>Lines below this level are dropped everywhere, captures included. Default Info.</summary>
    public static LogLevel MinimumLevel
    {
        get => _minimumLevel;
        set => _minimumLevel = value;
    }

    /// <summary>Whether lines are written to the console. Default true.</summary>
    public static bool ConsoleEnabled
    {
        get => _consoleEnabled;
        set => _consoleEnabled = value;
    }

    /// <summary>Whether lines are appended to the log file. Default true; false closes the file.</summary>
    public static bool FileEnabled
    {
        get => _fileEnabled;
        set
        {
            _fileEnabled = value;
            if (!value)
            {
                lock (_gate)
                    CloseFile();
            }
        }
    }

    /// <summary>Whether a line of this level would be logged.</summary>
    public static bool IsEnabled(LogLevel level) => level >= _minimumLevel;

    /// <summary>Logs an information line.</summary>
    public static void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Logs a warning line.</summary>
    public static void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Logs an error line.</summary>
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// Starts recording the lines logged in the calling flow; dispose the capture to stop.
    /// </summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture(_capture.Value);
        _capture.Value = capture;
        return capture;
    }

    internal static void EndCapture(LogCapture capture)
    {
        // A capture disposed out of order stays in the chain but records nothing more.
        if (_capture.Value == capture)
            _capture.Value = capture.Parent;
    }

    private static void Write(LogLevel level, string? message)
    {
        if (level < _minimumLevel)
            return;
        message ??= string.Empty;
        for (var capture = _capture.Value; capture != null; capture = capture.Parent)
            capture.Add(level, message);

        bool toConsole = _consoleEnabled;
        bool toFile = _fileEnabled;
        if (!toConsole && !toFile)
            return;

        string line = Format(level, message);
        lock (_gate)
        {
            if (toConsole)
                WriteConsole(level, line);
            if (toFile)
                WriteFile(level, line);
        }
    }

    private static string Format(LogLevel level, string message)
    {
        string tag = level switch
        {
            LogLevel.Info => "INFO",
            LogLevel.Warning => "WARN",
            _ => "ERROR",
        };
        return string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{tag}] {message}");
    }

    private static void WriteConsole(LogLevel level, string line)
    {
        try
        {
            (level == LogLevel.Info ? Console.Out : Console.Error).WriteLine(line);
        }
        catch (Exception)
        {
            // A closed or broken console must not stop the game.
        }
    }

    /// <summary>Writes out information lines still held for the file.</summary>
    public static void Flush()
    {
        lock (_gate)
            FlushFile();
    }

    // Guarded by _gate.
    private static void FlushFile()
    {
        if (!_unflushed) return;
        _unflushed = false;
        try
        {
            _file?.Flush();
        }
        catch (Exception e)
        {
            var path = _filePath;
            CloseFile();
            _filePath = path;
            ConsoleNotice($"Log file {path} cannot be written ({e.Message}); logging to the console only.");
        }
    }

    private static void WriteFile(LogLevel level, string line)
    {
        string path = DataPaths.LogFile;
        if (!string.Equals(path, _filePath, StringComparison.Ordinal))
        {
            CloseFile();
            _filePath = path;
            _file = OpenFile(path);
        }
        if (_file == null)
            return;
        try
        {
            _file.WriteLine(line);
            _unflushed = true;
            if (level >= LogLevel.Warning) FlushFile();
            else _flushTimer ??= StartFlushTimer();
        }
        catch (Exception e)
        {
            CloseFile();
            _filePath = path;
            ConsoleNotice($"Log file {path} cannot be written ({e.Message}); logging to the console only.");
        }
    }

    private static StreamWriter? OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var info = new FileInfo(path);
            if (info.Exists && info.Length > RotateBytes)
                File.Move(path, path + ".old", overwrite: true);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            return new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        }
        catch (Exception e)
        {
            ConsoleNotice($"Log file {path} cannot be opened ({e.Message}); logging to the console only.");
            return null;
        }
    }

    private static Timer StartFlushTimer()
    {
        AppDomain.CurrentDomain.ProcessExit += static (_, _) => Flush();
        return new Timer(static _ => Flush(), null, FlushMilliseconds, FlushMilliseconds);
    }

    private static void CloseFile()
    {
        var file = _file;
        _file = null;
        _filePath = null;
        _unflushed = false;
        try
        {
            file?.Dispose();
        }
        catch (Exception)
        {
            // A failing close can lose only the last quarter second of information lines.
        }
    }

    private static void ConsoleNotice(string message)
    {
        if (_consoleEnabled)
            WriteConsole(LogLevel.Warning, Format(LogLevel.Warning, message));
    }
}
