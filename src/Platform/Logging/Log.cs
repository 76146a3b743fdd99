using System.Diagnostics;
using System.Globalization;
using System.IO.Hashing;
using System.Runtime.InteropServices;
using System.Runtime.CompilerServices;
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
/// most the last quarter second of information lines. The file never grows past
/// <see cref="MaxFileBytes"/>: when a line takes it there, while the game runs or at its opening,
/// it is moved to <c>quenby.log.old</c> (replacing the one before) and a new file is started.
/// When the file cannot be opened or written the log says so once on the console and goes on
/// with the console only. Logging never throws.</para>
/// <para>A line that comes again and again (an error raised every frame) is written once: its
/// repeats within <see cref="RepeatWindow"/> are counted instead, and one line
/// "<c>message [repeated N more times in T s]</c>" follows when the window ends, when the line
/// is pushed out by others, or at a <see cref="Flush"/>. Captures see every line.</para>
/// <para>Any thread may log. A line below <see cref="MinimumLevel"/> costs a comparison and
/// allocates nothing; guard costly message building with <see cref="IsEnabled"/>.</para>
/// </remarks>
public static class Log
{
    /// <summary>Largest size of the log file (default 4 MiB); one older file of at most this size is kept beside it.</summary>
    public static long MaxFileBytes { get; set; } = DefaultMaxFileBytes;

    public const long DefaultMaxFileBytes = 4L * 1024 * 1024;

    /// <summary>How long the repeats of a line are counted before their count is written (default 10 s).</summary>
    public static TimeSpan RepeatWindow { get; set; } = TimeSpan.FromSeconds(10);

    private static readonly AsyncLocal<LogCapture?> _capture = new();
    private static readonly object _gate = new();
    private static volatile LogLevel _minimumLevel = LogLevel.Info;
    private static volatile bool _consoleEnabled = true;
    private static volatile bool _fileEnabled = true;

    // Guarded by _gate. _filePath is the path the file was opened on, or failed to open on:
    // a failed path is not tried again on every line.
    private static StreamWriter? _file;
    private static string? _filePath;
    private static long _fileBytes;
    private static bool _unflushed;
    private static readonly RepeatSlot[] _recent = new RepeatSlot[32];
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

    /// <summary>
    /// Logs an information line written as an interpolated string. The text is put together in a
    /// pooled buffer and not at all below <see cref="MinimumLevel"/>, so a line logged every frame
    /// allocates nothing.
    /// </summary>
    public static void Info(ref InfoText message)
    {
        try
        {
            if (message.Enabled) Write(LogLevel.Info, null, message.Text);
        }
        finally
        {
            message.Release();
        }
    }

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
        message ??= string.Empty;
        Write(level, message, message);
    }

    // The message as text; a string when the caller had one (captures keep it), else made for captures only.
    private static void Write(LogLevel level, string? message, ReadOnlySpan<char> text)
    {
        if (level < _minimumLevel)
            return;
        var capture = _capture.Value;
        if (capture != null)
        {
            message ??= text.ToString();
            for (; capture != null; capture = capture.Parent)
                capture.Add(level, message);
        }

        bool toConsole = _consoleEnabled;
        bool toFile = _fileEnabled;
        if (!toConsole && !toFile)
            return;

        char[] buffer = Take(ref t_line, LinePrefixLength + text.Length);
        try
        {
            var line = Format(level, text, buffer);
            lock (_gate)
            {
                long now = Stopwatch.GetTimestamp();
                WriteDueRepeats(now, all: false);
                if (IsRepeat(level, text, now))
                    return;
                Output(level, line, toConsole, toFile);
            }
        }
        finally
        {
            Give(ref t_line, buffer);
        }
    }

    // Buffers of the log's own, kept for the life of the thread or the process: the shared pool
    // may drop its arrays at a collection and make new ones, and a line logged in play must make nothing.
    [ThreadStatic] private static char[]? t_line;
    [ThreadStatic] private static char[]? t_text;
    // Guarded by _gate: the repeated lines' texts, one buffer per slot made at the start (a longer
    // line makes its slot a longer one), and the count line's buffers.
    private static readonly char[][] _slotTexts = Enumerable.Range(0, 32).Select(_ => new char[SlotTextLength]).ToArray();
    private const int SlotTextLength = 96;
    private static char[]? _countMessage, _countLine;

    /// <summary>The buffer in <paramref name="cache"/> when it is long enough, else a new one; the cache is empty until it is given back.</summary>
    private static char[] Take(ref char[]? cache, int length)
    {
        var buffer = cache;
        cache = null;
        return buffer is not null && buffer.Length >= length ? buffer : new char[Math.Max(length, 2 * (buffer?.Length ?? 32))];
    }

    private static void Give(ref char[]? cache, char[] buffer)
    {
        if (cache is null || cache.Length < buffer.Length) cache = buffer;
    }

    // Guarded by _gate.
    private static void Output(LogLevel level, ReadOnlySpan<char> line, bool toConsole, bool toFile)
    {
        if (toConsole)
            WriteConsole(level, line);
        if (toFile)
            WriteFile(level, line);
    }

    // A line seen lately: its level, text (kept once it comes a second time), the repeats not yet
    // written and when their count began.
    private struct RepeatSlot
    {
        public bool Used;
        public LogLevel Level;
        public ulong Hash;
        public int Length;
        // The text in the slot's own buffer (kept once it comes a second time), so a line that
        // repeats in play makes nothing.
        public char[]? Text;
        public int Count;
        public long WindowStart;
        public long LastSeen;
    }

    // Guarded by _gate. True when the line came within the window of an earlier copy: counted, not written.
    private static bool IsRepeat(LogLevel level, ReadOnlySpan<char> text, long now)
    {
        ulong hash = XxHash64.HashToUInt64(MemoryMarshal.AsBytes(text));
        int free = -1, oldest = 0;
        for (int i = 0; i < _recent.Length; i++)
        {
            ref var slot = ref _recent[i];
            if (!slot.Used)
            {
                if (free < 0) free = i;
                continue;
            }
            if (slot.Hash == hash && slot.Length == text.Length && slot.Level == level)
            {
                if (slot.Text is null)
                {
                    ref var kept = ref _slotTexts[i];
                    if (kept.Length < text.Length) kept = new char[text.Length];
                    slot.Text = kept;
                    text.CopyTo(slot.Text);
                }
                slot.Count++;
                slot.LastSeen = now;
                _flushTimer ??= StartFlushTimer();
                return true;
            }
            if (slot.LastSeen < _recent[oldest].LastSeen || !_recent[oldest].Used) oldest = i;
        }
        int at = free >= 0 ? free : oldest;
        if (free < 0) WriteRepeats(ref _recent[at]);
        Forget(ref _recent[at]);
        _recent[at] = new RepeatSlot { Used = true, Level = level, Hash = hash, Length = text.Length, WindowStart = now, LastSeen = now };
        return false;
    }

    // Guarded by _gate. Writes the counts whose window has ended (all of them when asked), and
    // forgets lines that did not come again within their window.
    private static void WriteDueRepeats(long now, bool all)
    {
        long window = (long)(RepeatWindow.TotalSeconds * Stopwatch.Frequency);
        for (int i = 0; i < _recent.Length; i++)
        {
            ref var slot = ref _recent[i];
            if (!slot.Used || (!all && now - slot.WindowStart < window)) continue;
            if (slot.Count == 0)
            {
                if (now - slot.LastSeen >= window) Forget(ref slot);
                else slot.WindowStart = now;
                continue;
            }
            WriteRepeats(ref slot);
            slot.WindowStart = now;
        }
    }

    // Guarded by _gate.
    private static void Forget(ref RepeatSlot slot) => slot = default;

    // Guarded by _gate. The count line is put together in a buffer of the pool.
    private static void WriteRepeats(ref RepeatSlot slot)
    {
        if (slot.Count == 0 || slot.Text is null) return;
        double seconds = (Stopwatch.GetTimestamp() - slot.WindowStart) / (double)Stopwatch.Frequency;
        char[] message = Take(ref _countMessage, slot.Length + 64);
        char[] line = Take(ref _countLine, LinePrefixLength + message.Length);
        try
        {
            var span = message.AsSpan();
            slot.Text.AsSpan(0, slot.Length).CopyTo(span);
            // Rounded first: a custom number format would make a string of its own.
            double tenths = Math.Round(seconds, 1);
            span[slot.Length..].TryWrite(CultureInfo.InvariantCulture, $" [repeated {slot.Count} more times in {tenths} s]", out int written);
            slot.Count = 0;
            Output(slot.Level, Format(slot.Level, span[..(slot.Length + written)], line), _consoleEnabled, _fileEnabled);
        }
        finally
        {
            Give(ref _countMessage, message);
            Give(ref _countLine, line);
        }
    }

    // "2025-06-01 14:03:22.123 [ERROR] " is the longest prefix.
    private const int LinePrefixLength = 32;

    private static string Format(LogLevel level, string message)
    {
        char[] buffer = new char[LinePrefixLength + message.Length];
        return new string(Format(level, message, buffer));
    }

    private static ReadOnlySpan<char> Format(LogLevel level, ReadOnlySpan<char> message, char[] buffer)
    {
        string tag = level switch
        {
            LogLevel.Info => " [INFO] ",
            LogLevel.Warning => " [WARN] ",
            _ => " [ERROR] ",
        };
        var span = buffer.AsSpan();
        DateTime.Now.TryFormat(span, out int n, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        tag.CopyTo(span[n..]);
        n += tag.Length;
        message.CopyTo(span[n..]);
        return span[..(n + message.Length)];
    }

    private static void WriteConsole(LogLevel level, ReadOnlySpan<char> line)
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

    /// <summary>Forgets the lines seen lately, without writing their counts (tests).</summary>
    internal static void ForgetRepeats()
    {
        lock (_gate)
            for (int i = 0; i < _recent.Length; i++) Forget(ref _recent[i]);
    }

    /// <summary>Writes out information lines still held for the file, and the counts of repeated lines.</summary>
    public static void Flush()
    {
        lock (_gate)
        {
            WriteDueRepeats(Stopwatch.GetTimestamp(), all: true);
            FlushFile();
        }
    }

    // The timer's beat: counts whose window has ended, and held lines.
    private static void Tick()
    {
        lock (_gate)
        {
            WriteDueRepeats(Stopwatch.GetTimestamp(), all: false);
            FlushFile();
        }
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

    private static void WriteFile(LogLevel level, ReadOnlySpan<char> line)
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
            _fileBytes += Encoding.UTF8.GetByteCount(line) + 1;
            if (_fileBytes > MaxFileBytes) Rotate(path);
            else if (level >= LogLevel.Warning) FlushFile();
            else _flushTimer ??= StartFlushTimer();
        }
        catch (Exception e)
        {
            CloseFile();
            _filePath = path;
            ConsoleNotice($"Log file {path} cannot be written ({e.Message}); logging to the console only.");
        }
    }

    // Guarded by _gate. The full file becomes the old one and a new file is started.
    private static void Rotate(string path)
    {
        FlushFile();
        CloseFile();
        _filePath = path;
        _file = OpenFile(path);
    }

    private static StreamWriter? OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var info = new FileInfo(path);
            if (info.Exists && info.Length >= MaxFileBytes)
                File.Move(path, path + ".old", overwrite: true);
            info.Refresh();
            _fileBytes = info.Exists ? info.Length : 0;
            // The writer buffers; a second buffer in the stream would only add copies (and allocations).
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
            return new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false), bufferSize: 16 * 1024);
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
        return new Timer(static _ => Tick(), null, FlushMilliseconds, FlushMilliseconds);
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

    /// <summary>The text of an information line, put together from an interpolated string in a buffer the thread keeps.</summary>
    [InterpolatedStringHandler]
    public ref struct InfoText
    {
        private char[]? _buffer;
        private int _length;

        public InfoText(int literalLength, int formattedCount, out bool enabled)
        {
            enabled = IsEnabled(LogLevel.Info);
            _buffer = enabled ? Take(ref t_text, Math.Max(64, literalLength + 16 * formattedCount)) : null;
            _length = 0;
        }

        internal readonly bool Enabled => _buffer is not null;

        internal readonly ReadOnlySpan<char> Text => _buffer.AsSpan(0, _length);

        public void AppendLiteral(string value) => AppendFormatted(value.AsSpan());

        public void AppendFormatted(string? value) => AppendFormatted((value ?? string.Empty).AsSpan());

        public void AppendFormatted(ReadOnlySpan<char> value)
        {
            if (_buffer is null) return;
            Reserve(value.Length);
            value.CopyTo(_buffer.AsSpan(_length));
            _length += value.Length;
        }

        // Numbers are written in place, as string concatenation would write them (current
        // culture, default format); the common ones by type, so that no build boxes them.
        public void AppendFormatted(int value) => AppendSpanFormattable(value);

        public void AppendFormatted(long value) => AppendSpanFormattable(value);

        public void AppendFormatted(float value) => AppendSpanFormattable(value);

        public void AppendFormatted(double value) => AppendSpanFormattable(value);

        public void AppendFormatted<T>(T value)
        {
            if (_buffer is null) return;
            if (value is ISpanFormattable formattable) AppendSpanFormattable(formattable);
            else AppendFormatted(value?.ToString());
        }

        private void AppendSpanFormattable<T>(T value) where T : ISpanFormattable
        {
            if (_buffer is null) return;
            int written;
            while (!value.TryFormat(_buffer.AsSpan(_length), out written, default, null))
                Reserve(_buffer.Length);
            _length += written;
        }

        private void Reserve(int more)
        {
            if (_length + more <= _buffer!.Length) return;
            var bigger = new char[Math.Max(_buffer.Length * 2, _length + more)];
            _buffer.AsSpan(0, _length).CopyTo(bigger);
            _buffer = bigger;
        }

        internal void Release()
        {
            if (_buffer is not null) Give(ref t_text, _buffer);
            _buffer = null;
            _length = 0;
        }
    }
}
