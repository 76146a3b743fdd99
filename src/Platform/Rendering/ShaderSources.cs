namespace Quenby.Platform.Rendering;

/// <summary>
/// GLSL of the scene's shaders (OpenGL 3.3, as raylib's desktop build). Vectors arrive in
/// raylib's right-handed space; the sky turns its directions back into ours to look up colours.
/// </summary>
internal static class ShaderSources
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 tiling;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * tiling;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColour;
        uniform vec3 ambientColour;
        uniform vec3 viewPosition;
        uniform vec3 fogColour;
        uniform float fogDensity;
        uniform float lit;
        uniform float useVertexColours;
        uniform float specular;
        uniform float shininess;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            base *= mix(vec4(1.0), fragColor, useVertexColours);
            vec3 colour = base.rgb;
            if (lit > 0.5)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                vec3 toLight = -normalize(lightDirection);
                float diffuse = max(dot(n, toLight), 0.0);
                vec3 toEye = normalize(viewPosition - fragPosition);
                float highlight = diffuse > 0.0 ? pow(max(dot(n, normalize(toLight + toEye)), 0.0), shininess) * specular : 0.0;
                colour = base.rgb * (ambientColour + lightColour * diffuse) + lightColour * highlight;
            }
            if (fogDensity > 0.0)
            {
                float d = length(viewPosition - fragPosition);
                colour = mix(fogColour, colour, exp(-fogDensity * d));
            }
            finalColor = vec4(colour, base.a);
        }
        """;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec3 direction;
        out vec2 panoramaCoord;
        void main()
        {
            direction = vertexPosition;
            // The sky ball's own texture coordinates are those of an equirectangular picture.
            panoramaCoord = vertexTexCoord;
            // On the far plane: drawn after the opaque scene, the sky is shaded only where nothing covers it.
            gl_Position = (mvp * vec4(vertexPosition, 1.0)).xyww;
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 direction;
        in vec2 panoramaCoord;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float panorama;
        uniform float turn;
        uniform vec3 topColour;
        uniform vec3 horizonColour;
        uniform vec3 bottomColour;
        uniform float exponent;
        uniform vec4 sunColour;
        uniform float sunSize;
        uniform vec3 towardSun;
        out vec4 finalColor;
        const float PI = 3.14159265;
        void main()
        {
            vec3 colour;
            if (panorama > 0.5)
            {
                colour = texture(texture0, vec2(fract(panoramaCoord.x + turn), panoramaCoord.y)).rgb * colDiffuse.rgb;
            }
            else
            {
                // Back into our left-handed space: +Z forward.
                vec3 d = normalize(vec3(direction.x, direction.y, -direction.z));
                float h = d.y;
                colour = h >= 0.0
                    ? mix(horizonColour, topColour, pow(h, exponent))
                    : mix(horizonColour, bottomColour, pow(-h, 0.5));
                float c = dot(d, normalize(towardSun));
                float disc = cos(radians(sunSize));
                float glow = pow(max(c, 0.0), 64.0) * 0.6 + (c > disc ? 1.0 : 0.0);
                colour = mix(colour, sunColour.rgb, clamp(glow * sunColour.a, 0.0, 1.0));
            }
            finalColor = vec4(colour, 1.0);
        }
        """;
}
