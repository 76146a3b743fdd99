namespace Quenby.Platform.UI;

/// <summary>
/// Picture shaders by name: GLSL fragment code (raylib's conventions: fragTexCoord, fragColor,
/// texture0, colDiffuse) whose uniforms are the material's value names.
/// </summary>
public static class UIShaders
{
    private static readonly Dictionary<string, string> s_fragments = new(StringComparer.Ordinal);

    public static void Register(string name, string fragmentSource)
    {
        lock (s_fragments) s_fragments[name] = fragmentSource;
    }

    public static string? Find(string name)
    {
        lock (s_fragments) return s_fragments.TryGetValue(name, out var s) ? s : null;
    }
}
