using System.Diagnostics;
using System.Globalization;
using Quenby.Tools.PublisherStub;

namespace Quenby.Bench;

/// <summary>
/// The real executable on the WeChat host, first run (no stored user id), against the publisher
/// API stub answering at once and hanging (every reply held for a minute): seconds from the start
/// of the process until the publisher layer is ready ("组件初始化成功！"), from when on rewarded
/// videos can be shown; until then each is refused at once with "激励视频加载失败！".
/// </summary>
public sealed class HungPublisherBench : IBenchSection
{
    private const string ReadyLine = "组件初始化成功！";

    public string Name => "publisher";

    public void Run(BenchTable table)
    {
        var stub = PublisherStubServer.StartAsync(0).GetAwaiter().GetResult();
        try
        {
            double answering = SecondsToReady(stub, StubFailMode.None);
            table.Add(Name, "server answering: seconds to a ready publisher layer", Seconds(answering));
            double hung = SecondsToReady(stub, StubFailMode.Slow);
            table.Add(Name, "server hung: seconds to a ready publisher layer", Seconds(hung), "< 10", hung is > 0 and < 10);
        }
        finally
        {
            stub.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private static double SecondsToReady(PublisherStubServer stub, StubFailMode mode)
    {
        stub.FailMode = mode;
        stub.SlowDelay = TimeSpan.FromMinutes(1);
        var data = Directory.CreateTempSubdirectory("quenby-bench-publisher").FullName;
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Quenby.dll"), "--headless", "--frames", "100000000", "--host", "wechat",
                     "--publisher-api", stub.BaseAddress.ToString(), "--data", data })
            start.ArgumentList.Add(arg);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        double seconds = -1;
        var reading = Task.Run(() =>
        {
            for (var line = process.StandardOutput.ReadLine(); line is not null; line = process.StandardOutput.ReadLine())
                if (line.Contains(ReadyLine, StringComparison.Ordinal))
                {
                    seconds = clock.Elapsed.TotalSeconds;
                    return;
                }
        });
        reading.Wait(TimeSpan.FromSeconds(40));
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }
        return seconds;
    }

    private static string Seconds(double s) => s < 0 ? "never" : s.ToString("0.00", CultureInfo.InvariantCulture);
}
