/*
 * Runs a small HTTP server on the loopback address and checks which downloads PackageSource
 * accepts. The constructor picks a port and starts Serve in the background, which answers until
 * Dispose closes the listener. Each test sets the process-wide StreamingAssets address or size cap
 * before it asks for a package, and Dispose resets them for the next test.
 */
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using Quenby.Platform.Assets;

namespace Quenby.Platform.Tests.Assets;

/// <summary>Packages fetched from a content server on 127.0.0.1: what is refused and what is read.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class PackageSourceTests : IDisposable
{
    private readonly HttpListener _server = new();
    private readonly string _root;
    private readonly byte[] _package = OnePackage();

    public PackageSourceTests()
    {
        // HttpListener needs a definite port in its prefix, so a socket bound to port 0 first lets
        // the system choose a free one. It has to be stopped before the server can take that port.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        _root = $"http://127.0.0.1:{port}/";
        _server.Prefixes.Add(_root);
        _server.Start();
        _ = Task.Run(Serve);
    }

    public void Dispose()
    {
        // Closing the listener makes the waiting GetContextAsync throw, which Serve catches to end
        // its loop.
        _server.Close();
        StreamingAssets.Reset();
    }

    private async Task Serve()
    {
        while (_server.IsListening)
        {
            HttpListenerContext context;
            try { context = await _server.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException) { return; }
            var path = context.Request.Url!.AbsolutePath;
            var response = context.Response;
            // Paths ending in "/level" succeed whatever their folder, including "secret/level" and
            // "contentevil/level". A refusal of those must therefore come from the address check
            // and not from a 404.
            if (path.EndsWith("/level", StringComparison.Ordinal))
            {
                response.StatusCode = 200;
                response.ContentLength64 = _package.Length;
                await response.OutputStream.WriteAsync(_package);
            }
            else
            {
                response.StatusCode = 404;
            }
            response.Close();
        }
    }

    private static byte[] OnePackage()
    {
        using var buffer = new MemoryStream();
        // The writer closes before the archive, and the archive before the buffer is read, so both
        // the text and the zip directory are complete.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        using (var writer = new StreamWriter(zip.CreateEntry("Level1.json").Open())) writer.Write("{\"name\":\"Level1\"}");
        return buffer.ToArray();
    }

    [Fact]
    public async Task APackageUnderTheContentAddressIsDownloadedAndOpened()
    {
        StreamingAssets.ContentBaseAddress = new Uri(_root + "content");
        var package = await PackageSource.OpenAsync("level", _root + "content/StreamingAssets/level");
        Assert.True(package.Contains("Level1"));
        package.Unload();
    }

    /// <summary>
    /// The "content/../secret/level" row starts with the base but leads out of it once the dots are
    /// resolved. "contentevil" shares its first letters with "content" yet is another folder, so
    /// comparing plain prefixes would let it through.
    /// </summary>
    [Theory]
    [InlineData(null, "content/StreamingAssets/level", "no content server")]
    [InlineData("other/", "content/StreamingAssets/level", "not under")]
    [InlineData("content/", "content/../secret/level", "not under")]
    [InlineData("content", "contentevil/level", "not under")]
    [InlineData("content/", "content/StreamingAssets/missing", "404")]
    public async Task DownloadsOutsideTheContentAddressOrWithAFailedAnswerAreRefused(string? contentBase, string path, string reason)
    {
        // The null row leaves the address unset, which is a refusal of its own.
        if (contentBase is not null) StreamingAssets.ContentBaseAddress = new Uri(_root + contentBase);
        var error = await Assert.ThrowsAsync<AssetPackageException>(() => PackageSource.ReadAsync(_root + path));
        Assert.Contains(reason, error.Message);
        Assert.Contains("127.0.0.1", error.Message);
    }

    [Fact]
    public async Task ADownloadLargerThanTheCapIsRefused()
    {
        StreamingAssets.ContentBaseAddress = new Uri(_root);
        // The cap is one byte below the package's size, the closest case that must still be
        // refused.
        StreamingAssets.MaxPackageBytes = _package.Length - 1;
        var error = await Assert.ThrowsAsync<AssetPackageException>(() => PackageSource.ReadAsync(_root + "level"));
        Assert.Contains("allowed", error.Message);
    }
}
