/*
 * Reads a port, a fail mode and a delay from the command line, starts PublisherStubServer with
 * them and waits for Ctrl+C or SIGTERM. Both signals complete one task, after which Main returns
 * and the stub is disposed. A bad argument exits with 2 before the server starts.
 */
using System.Runtime.InteropServices;

namespace Quenby.Tools.PublisherStub;

/// <summary>
/// Runs the publisher API stub by hand:
/// <c>dotnet run --project tools/PublisherStub -- [--port 5480] [--fail none|down|slow|servererror|malformed|empty] [--slow-ms 3000]</c>.
/// Point the game at it with <c>--host wechat --publisher-api http://127.0.0.1:5480/</c>.
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        int port = 5480;
        var mode = StubFailMode.None;
        int slowMs = 3000;
        for (int i = 0; i < args.Length; i++)
        {
            // Null when the option comes last: TryParse then fails, so a lone "--port" falls
            // through to the usage text.
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--port" when int.TryParse(value, out port):
                    i++;
                    break;
                case "--fail" when Enum.TryParse(value, ignoreCase: true, out mode):
                    i++;
                    break;
                case "--slow-ms" when int.TryParse(value, out slowMs):
                    i++;
                    break;
                default:
                    Console.Error.WriteLine("usage: PublisherStub [--port N] [--fail none|down|slow|servererror|malformed|empty] [--slow-ms N]");
                    return 2;
            }
        }
        await using var stub = await PublisherStubServer.StartAsync(port);
        // The stub is already listening, so a request arriving before this line is answered
        // normally.
        stub.FailMode = mode;
        stub.SlowDelay = TimeSpan.FromMilliseconds(slowMs);
        Console.WriteLine("publisher stub listening on " + stub.BaseAddress + " (fail mode " + mode + "); Ctrl+C stops it");
        var stop = new TaskCompletionSource();
        Console.CancelKeyPress += (_, e) =>
        {
            // Without this the runtime would end the process and skip the stub's disposal.
            e.Cancel = true;
            // A repeated signal finds the task completed, where SetResult would throw.
            stop.TrySetResult();
        };
        // A plain kill (SIGTERM) stops it too.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            stop.TrySetResult();
        });
        await stop.Task;
        return 0;
    }
}
