using Quenby.Platform.UI;

namespace Quenby.Game;

/// <summary>
/// The flow-light picture shader: a slanted band of light, a wide soft glow around a thin bright
/// core, that crosses the sprite once a second times its speed and then rests as long again.
/// </summary>
public static class FlowLightShader
{
    public const string Name = "UI/Flowlight";

    // Every value arrives as a vec4 whose x holds a float (colours use all four).
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 _FlowlightColor;
        uniform vec4 _Power;
        uniform vec4 _MoveSpeed;
        uniform vec4 _LargeWidth;
        uniform vec4 _LittleWidth;
        uniform vec4 _Lengthlitandlar;
        uniform vec4 _SkewRadio;
        uniform vec4 _MoveTime;
        uniform vec4 _WidthRate;
        uniform vec4 _HeightRate;
        uniform vec4 _XOffset;
        uniform vec4 _YOffset;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec2 uv = vec2((fragTexCoord.x - _XOffset.x) / max(_WidthRate.x, 1e-5),
                           (fragTexCoord.y - _YOffset.x) / max(_HeightRate.x, 1e-5));
            float phase = fract(_MoveTime.x * _MoveSpeed.x * 0.5) * 2.0 - 0.5;
            float x = uv.x + (1.0 - uv.y) * _SkewRadio.x - phase;
            float core = 1.0 - smoothstep(0.0, _Lengthlitandlar.x * 0.25 + _LittleWidth.x * 100.0, abs(x));
            float glow = 1.0 - smoothstep(0.0, _Lengthlitandlar.x + _LargeWidth.x * 100.0, abs(x));
            float light = clamp(core + glow * 0.5, 0.0, 1.0) * _Power.x * base.a;
            finalColor = vec4(base.rgb + _FlowlightColor.rgb * _FlowlightColor.a * light, base.a);
        }
        """;

    /// <summary>Makes the shader known to the UI renderer (once is enough; later calls change nothing).</summary>
    public static void Register() => UIShaders.Register(Name, Fragment);
}
