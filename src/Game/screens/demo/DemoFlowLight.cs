/*
 * Draws a slanted band of light that crosses the picture on its own object again and again:
 * OnCreate registers the shader and gives the image a material, and OnFrame feeds that material
 * the running time.
 */
using Quenby.Platform;
using Quenby.Platform.Runtime;
using Quenby.Platform.Scene;
using Quenby.Platform.UI;

namespace Quenby.Game;

/// <summary>A light band sweeping over the demo's picture, through the UI material hook.</summary>
public sealed class DemoFlowLight : Component
{
    public const string ShaderName = "Demo/FlowLight";

    /// <summary>
    /// One sweep lasts 1 / 0.6, about 1.67 s, while the band's centre runs from -0.4 to 1.4, so it
    /// starts outside the picture. The band only adds colour; alpha is left alone.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 _FlowlightColor;
        uniform vec4 _Power;
        uniform vec4 _MoveTime;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float at = fract(_MoveTime.x * 0.6) * 1.8 - 0.4;
            float d = abs(fragTexCoord.x + (1.0 - fragTexCoord.y) * 0.3 - at);
            float band = smoothstep(0.12, 0.0, d) * _Power.x;
            finalColor = vec4(c.rgb + _FlowlightColor.rgb * band, c.a);
        }
        """;

    private UIMaterial? _material;

    protected override void OnCreate()
    {
        UIShaders.Register(ShaderName, Fragment);
        if (GameObject.GetComponent<Image>() is not { } image) return;
        _material = new UIMaterial(ShaderName);
        _material.SetColor("_FlowlightColor", new Rgba(1f, 0.95f, 0.6f));
        _material.SetFloat("_Power", 0.8f);
        image.Material = _material;
    }

    /// <summary>
    /// With no image on the object the material stays null and this does nothing.
    /// </summary>
    protected override void OnFrame() => _material?.SetFloat("_MoveTime", Time.TimeSinceStart);
}
