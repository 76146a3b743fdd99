/*
 * Hands the path unchanged to the engine's Resources and returns its answer, null included.
 */
using Quenby.Platform.Assets;

namespace Quenby.Publisher;

/// <summary>The engine's built-in resources.</summary>
public sealed class EngineResourceText : IResourceText
{
    public string? LoadText(string path) => Resources.LoadText(path);
}
