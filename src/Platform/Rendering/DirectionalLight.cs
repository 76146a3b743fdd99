using Quenby.Platform.Scene;

namespace Quenby.Platform.Rendering;

/// <summary>
/// Light from far away (the sun), shining along its object's forward axis. The first enabled one
/// lights the scene; with none, a default sun shines down from behind the left shoulder.
/// </summary>
public sealed class DirectionalLight : Component
{
    public Rgba Colour { get; set; } = new(1f, 0.97f, 0.9f);

    public float Intensity { get; set; } = 1f;

    /// <summary>The light that lights the scene (the first enabled one), or null.</summary>
    public static DirectionalLight? Main => Runtime.Engine.CurrentOrNull is { } engine ? RenderWorld.Of(engine).MainLight : null;

    protected internal override void OnEnable() => RenderWorld.Current.Lights.Add(this);

    protected internal override void OnDisable() => RenderWorld.Current.Lights.Remove(this);
}
