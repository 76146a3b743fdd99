namespace Quenby.Publisher;

/// <summary>Built-in text resources by path (for example "KoConfig/configs").</summary>
public interface IResourceText
{
    /// <summary>The resource's text, or null when there is none at that path.</summary>
    string? LoadText(string path);
}
