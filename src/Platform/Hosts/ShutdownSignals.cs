using System.Runtime.InteropServices;
using Quenby.Platform.Logging;
using Quenby.Platform.Runtime;

namespace Quenby.Platform.Hosts;

/// <summary>
/// Turns SIGTERM, SIGINT and SIGHUP (a kill, Ctrl+C, a closed terminal or a desktop logout) into
/// the game's own quit: the frame in progress ends, and the host closes as when the player quits
/// (the store waits for its writes, the log is written out). A second signal, or a game that has
/// not closed within <see cref="Grace"/>, ends the process at once after the same flush.
/// </summary>
/// <remarks>The handlers run on a thread of the runtime; they only post to the main thread, or
/// call the last flush given to <see cref="Listen"/>, which must be safe from any thread.</remarks>
public sealed class ShutdownSignals : IDisposable
{
    /// <summary>How long the game has to close by itself after the first signal.</summary>
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(5);

    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly Engine _engine;
    private readonly Action _lastFlush;
    private int _signals;
    private Timer? _deadline;

    private ShutdownSignals(Engine engine, Action lastFlush)
    {
        _engine = engine;
        _lastFlush = lastFlush;
    }

    /// <summary>The signal that asked the game to close, or null.</summary>
    public PosixSignal? Received { get; private set; }

    /// <summary>Starts listening; dispose to stop. <paramref name="lastFlush"/> must be safe to call from any thread.</summary>
    public static ShutdownSignals Listen(Engine engine, Action lastFlush)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(lastFlush);
        var signals = new ShutdownSignals(engine, lastFlush);
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Not on this system: nothing to listen to.
            }
        }
        return signals;
    }

    private void OnSignal(PosixSignalContext context)
    {
        int count = Interlocked.Increment(ref _signals);
        context.Cancel = true;
        if (count == 1)
        {
            Received = context.Signal;
            Log.Info($"Closing on {context.Signal}.");
            _engine.MainThread.Post(Application.Quit);
            _deadline = new Timer(_ => EndNow($"the game did not close within {Grace.TotalSeconds:0} s of {context.Signal}"), null, Grace, Timeout.InfiniteTimeSpan);
            return;
        }
        EndNow($"a second signal ({context.Signal})");
    }

    private void EndNow(string why)
    {
        Log.Warning($"Ending at once: {why}.");
        try
        {
            _lastFlush();
        }
        finally
        {
            Log.Flush();
            Environment.Exit(128 + SignalNumber(Received ?? PosixSignal.SIGTERM));
        }
    }

    private static int SignalNumber(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        _ => 15,
    };

    public void Dispose()
    {
        _deadline?.Dispose();
        foreach (var registration in _registrations) registration.Dispose();
        _registrations.Clear();
    }
}
