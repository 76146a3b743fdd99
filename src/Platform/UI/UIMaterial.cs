using System.Numerics;

namespace Quenby.Platform.UI;

/// <summary>
/// Shader values for a picture effect (a light band sweeping over an image). Effects write the
/// named values every frame; the renderer hands them to the shader registered under
/// <see cref="Shader"/> with <see cref="UIShaders"/>, and draws plainly when none is.
/// </summary>
public sealed class UIMaterial
{
    private readonly Dictionary<string, Vector4> _values = new(StringComparer.Ordinal);
    private readonly List<string> _names = new();

    public UIMaterial(string shader) => Shader = shader ?? throw new ArgumentNullException(nameof(shader));

    /// <summary>The name the shader was registered under.</summary>
    public string Shader { get; }

    /// <summary>Grows each time a value changes, so a renderer uploads only what changed.</summary>
    public int Version { get; private set; }

    /// <summary>The names of every value set so far, in the order first set.</summary>
    public IReadOnlyList<string> PropertyNames => _names;

    public void SetFloat(string name, float value) => Set(name, new Vector4(value, 0, 0, 0));

    public void SetVector(string name, Vector4 value) => Set(name, value);

    public void SetColor(string name, Rgba value) => Set(name, new Vector4(value.R, value.G, value.B, value.A));

    public float GetFloat(string name) => _values.TryGetValue(name, out var v) ? v.X : 0f;

    public Vector4 GetVector(string name) => _values.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public Rgba GetColor(string name) => _values.TryGetValue(name, out var v) ? new Rgba(v.X, v.Y, v.Z, v.W) : Rgba.Clear;

    public bool HasProperty(string name) => _values.ContainsKey(name);

    private void Set(string name, Vector4 value)
    {
        if (_values.TryGetValue(name, out var old))
        {
            if (old == value) return;
        }
        else _names.Add(name);
        _values[name] = value;
        Version++;
    }
}
