namespace Quenby.Platform.Assets;

/// <summary>
/// An asset package (or an asset inside one) that is missing, cannot be fetched or is not a
/// valid package. The message names the file or address.
/// </summary>
public sealed class AssetPackageException : Exception
{
    public AssetPackageException(string location, string message, Exception? inner = null)
        : base(message, inner)
    {
        Location = location;
    }

    /// <summary>The file path, address or "package/entry" the failure is about.</summary>
    public string Location { get; }
}
