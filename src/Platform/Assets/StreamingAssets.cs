namespace Quenby.Platform.Assets;

/// <summary>
/// Where asset packages are read from: the "StreamingAssets" folder next to the executable, or a
/// content server. Downloads are only made from addresses under <see cref="ContentBaseAddress"/>.
/// </summary>
public static class StreamingAssets
{
    private static string s_path = DefaultPath();
    private static Uri? s_contentBase;

    /// <summary>The folder (or http(s) address) that holds the packages; a package is at Path + "/" + its name.</summary>
    public static string Path
    {
        get => s_path;
        set
        {
            ArgumentException.ThrowIfNullOrEmpty(value);
            s_path = IsWebAddress(value) ? value.TrimEnd('/') : System.IO.Path.GetFullPath(value).TrimEnd('/');
        }
    }

    public static string DefaultPath() => System.IO.Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    /// <summary>
    /// The content server's base address (a setting, none by default). Packages are fetched over
    /// http(s) only from addresses that begin with it; any other address is refused.
    /// </summary>
    public static Uri? ContentBaseAddress
    {
        get => s_contentBase;
        set
        {
            if (value is not null)
            {
                if (!value.IsAbsoluteUri || (value.Scheme != Uri.UriSchemeHttp && value.Scheme != Uri.UriSchemeHttps))
                    throw new ArgumentException($"The content base address must be an absolute http(s) address, not '{value}'.", nameof(value));
                // A base without a trailing slash would also admit "https://host/contentevil/...".
                if (!value.AbsoluteUri.EndsWith('/')) value = new Uri(value.AbsoluteUri + "/");
            }
            s_contentBase = value;
        }
    }

    /// <summary>Largest package file accepted, from the folder or the content server, in bytes (default 256 MiB).</summary>
    public static long MaxPackageBytes { get; set; } = DefaultMaxPackageBytes;

    public const long DefaultMaxPackageBytes = 256L * 1024 * 1024;

    /// <summary>Time allowed for one package download, headers and body (default 60 s).</summary>
    public static TimeSpan DownloadTimeout { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>The location of a package: a folder or address, "/" and the name.</summary>
    public static string Combine(string folder, string name) => folder.TrimEnd('/') + "/" + name;

    public static bool IsWebAddress(string location) =>
        location.StartsWith("http://", StringComparison.OrdinalIgnoreCase) ||
        location.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    /// <summary>Restores the defaults (tests).</summary>
    public static void Reset()
    {
        s_path = DefaultPath();
        s_contentBase = null;
        MaxPackageBytes = DefaultMaxPackageBytes;
        DownloadTimeout = TimeSpan.FromSeconds(60);
    }
}
