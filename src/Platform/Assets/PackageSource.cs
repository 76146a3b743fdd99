using System.Net;

namespace Quenby.Platform.Assets;

/// <summary>
/// Reads package files, from the streaming-assets folder or from the content server. Downloads
/// are refused outside <see cref="StreamingAssets.ContentBaseAddress"/>, must answer with a
/// success status; no package, read or downloaded, may exceed <see cref="StreamingAssets.MaxPackageBytes"/>.
/// </summary>
public static class PackageSource
{
    private static readonly HttpClient s_http = new() { Timeout = Timeout.InfiniteTimeSpan };

    /// <summary>Opens the package at a location without blocking the caller; the task faults with <see cref="AssetPackageException"/>.</summary>
    public static Task<AssetPackage> OpenAsync(string name, string location) =>
        Task.Run(async () => AssetPackage.Open(name, location, await ReadAsync(location).ConfigureAwait(false)));

    /// <summary>Opens the package at a location on the calling thread.</summary>
    public static AssetPackage Open(string name, string location)
    {
        // A blocking open of a web address waits for the download: the synchronous loads exist for
        // packages that are already local, and the preload opens remote ones asynchronously.
        var bytes = StreamingAssets.IsWebAddress(location)
            ? ReadAsync(location).GetAwaiter().GetResult()
            : ReadFile(location);
        return AssetPackage.Open(name, location, bytes);
    }

    /// <summary>The bytes at a location; a missing or unreadable file or a refused download throws <see cref="AssetPackageException"/>.</summary>
    public static async Task<byte[]> ReadAsync(string location)
    {
        if (!StreamingAssets.IsWebAddress(location)) return ReadFile(location);
        var address = CheckAddress(location);
        using var timeout = new CancellationTokenSource(StreamingAssets.DownloadTimeout);
        try
        {
            using var response = await s_http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            if (response.StatusCode != HttpStatusCode.OK)
                throw new AssetPackageException(location, $"{location}: the content server answered {(int)response.StatusCode} {response.ReasonPhrase}.");
            long cap = StreamingAssets.MaxPackageBytes;
            if (response.Content.Headers.ContentLength is long length && length > cap)
                throw new AssetPackageException(location, $"{location}: {length} bytes is more than the {cap} allowed for a package.");
            await using var body = await response.Content.ReadAsStreamAsync(timeout.Token).ConfigureAwait(false);
            using var buffer = new MemoryStream();
            var chunk = new byte[81920];
            int read;
            while ((read = await body.ReadAsync(chunk, timeout.Token).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + read > cap)
                    throw new AssetPackageException(location, $"{location}: the download is longer than the {cap} bytes allowed for a package.");
                buffer.Write(chunk, 0, read);
            }
            return buffer.ToArray();
        }
        catch (OperationCanceledException e)
        {
            throw new AssetPackageException(location, $"{location}: no answer within {StreamingAssets.DownloadTimeout.TotalSeconds:0} s.", e);
        }
        catch (HttpRequestException e)
        {
            throw new AssetPackageException(location, $"{location}: {e.Message}", e);
        }
    }

    private static Uri CheckAddress(string location)
    {
        var contentBase = StreamingAssets.ContentBaseAddress;
        if (contentBase is null)
            throw new AssetPackageException(location, $"{location}: no content server address is set, so packages are not downloaded.");
        // Uri removes "." and ".." segments, so the check sees the address that is really fetched.
        if (!Uri.TryCreate(location, UriKind.Absolute, out var address) ||
            !address.AbsoluteUri.StartsWith(contentBase.AbsoluteUri, StringComparison.Ordinal))
            throw new AssetPackageException(location, $"{location} is not under the content server address {contentBase}.");
        return address;
    }

    private static byte[] ReadFile(string path)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            long cap = Math.Min(StreamingAssets.MaxPackageBytes, Array.MaxLength);
            if (file.Length > cap)
                throw new AssetPackageException(path, $"{path}: {file.Length} bytes is more than the {cap} allowed for a package.");
            var bytes = new byte[file.Length];
            file.ReadExactly(bytes);
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetPackageException(path, e is FileNotFoundException or DirectoryNotFoundException
                ? $"{path}: no such package file."
                : $"{path}: {e.Message}", e);
        }
    }
}
