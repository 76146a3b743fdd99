/*
 * Holds GLSL text for three programs, each a vertex and a fragment stage that link by name, so an
 * out in one must match the in of its partner in name and type. The depth pair has to run first in
 * a frame that uses the shadow map, since the lit pair reads its result as shadowMap; the sky pair
 * comes after the opaque scene. In the lit pair, worldScale is one uniform shared by both stages,
 * and its sign decides which stage lays on the texture. Nothing is compiled here, so a GLSL
 * mistake shows only when the driver builds the program.
 */
namespace Quenby.Platform.Rendering;

/// <summary>
/// GLSL of the scene's shaders (OpenGL 3.3, as raylib's desktop build). Vectors arrive in
/// raylib's right-handed space; the sky turns its directions back into ours to look up colours.
/// </summary>
internal static class ShaderSources
{
    /// <summary>
    /// Zero worldScale keeps the tiled mesh coordinates; a negative one replaces them here, and a
    /// positive one makes LitFragment replace them per pixel, so tiling counts only at zero. With
    /// worldScale -2, a corner at (4, 1, 6) whose normal is (0, 1, 0) divides to (2, 0.5, 3) and
    /// gets the coordinates (2, 3). The normal goes through matNormal with w 0, which drops any
    /// translation. The shadow position is scaled from -1..1 to 0..1 without dividing by w, so
    /// lightViewProjection must be orthographic; a perspective one would put shadows in the wrong
    /// place.
    /// </summary>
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
        uniform mat4 lightViewProjection;
        uniform float shadowNormalOffset;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        uniform float worldScale;
        out vec3 fragShadow;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * tiling;
            if (worldScale < 0.0)
            {
                // Laid on in the mesh's own space from the side each face faces most (flat faces: exact per corner).
                vec3 a = abs(vertexNormal);
                vec3 p = vertexPosition / -worldScale;
                fragTexCoord = a.y >= max(a.x, a.z) ? p.xz : (a.x >= a.z ? vec2(p.z, -p.y) : vec2(p.x, -p.y));
            }
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            // Looked up a little off the surface, along its normal, so a face never shadows itself.
            vec4 s = lightViewProjection * vec4(fragPosition + fragNormal * shadowNormalOffset, 1.0);
            fragShadow = s.xyz * 0.5 + 0.5;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Lit surfaces: texture (by the mesh's coordinates, or laid on in world space every
    /// <c>worldScale</c> units), vertex colours, a sun with a highlight, light from the sky above
    /// and the ground below, the sun's shadow (a depth map, or round blobs under a few casters),
    /// a glow of the surface's own colour and fog.
    /// </summary>
    public const string LitFragment = """
        #version 330
        #extension GL_ARB_texture_gather : enable
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec3 fragShadow;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColour;
        uniform vec3 ambientColour;
        uniform vec3 groundColour;
        uniform vec3 viewPosition;
        uniform vec3 fogColour;
        uniform float fogDensity;
        uniform float lit;
        uniform float useVertexColours;
        uniform float specular;
        uniform float shininess;
        uniform float worldScale;
        uniform float glow;
        uniform float shadowMode;
        uniform float shadowStrength;
        uniform int shadowCells[8];
        uniform vec4 blobs[8];
        uniform int blobCount;
        out vec4 finalColor;

        #ifdef GL_ARB_texture_gather
        // The texels (corner - 1) and corner, each way, lit (1) or not (0), weighed by w (x: left, right; y: lower, upper).
        float blockSeen(vec2 corner, vec2 size, float depth, vec2 wx, vec2 wy)
        {
            vec4 d = textureGather(shadowMap, corner / size);
            vec4 lit = vec4(greaterThanEqual(d, vec4(depth)));
            // A gather's order: (left, upper), (right, upper), (right, lower), (left, lower).
            return dot(lit, vec4(wx.x * wy.y, wx.y * wy.y, wx.y * wy.x, wx.x * wy.x));
        }
        #endif

        float mapShadow()
        {
            vec3 s = fragShadow;
            // Outside the mapped area (most of what is far away), and in the cells no caster reaches
            // (most of the rest), there is nothing to look up.
            if (s.z >= 1.0 || s.x <= 0.0 || s.y <= 0.0 || s.x >= 1.0 || s.y >= 1.0) return 1.0;
            ivec2 cell = ivec2(s.xy * 16.0);
            int bit = cell.y * 16 + cell.x;
            if (((shadowCells[bit >> 5] >> (bit & 31)) & 1) == 0) return 1.0;
            vec2 size = vec2(textureSize(shadowMap, 0));
            vec2 texel = s.xy * size - 0.5;
            vec2 base = floor(texel);
            vec2 f = texel - base;
            // The sixteen depths around the point, each lit or not, weighed as nine one-texel
            // blends around it would weigh them: edges soft over three texels, with no stair steps.
        #ifdef GL_ARB_texture_gather
            // Four at a time: each gather takes the two-by-two block around a texel corner.
            vec2 wx0 = vec2(1.0 - f.x, 1.0), wx1 = vec2(1.0, f.x);
            vec2 wy0 = vec2(1.0 - f.y, 1.0), wy1 = vec2(1.0, f.y);
            float seen = blockSeen(base, size, s.z, wx0, wy0)
                + blockSeen(base + vec2(2.0, 0.0), size, s.z, wx1, wy0)
                + blockSeen(base + vec2(0.0, 2.0), size, s.z, wx0, wy1)
                + blockSeen(base + vec2(2.0, 2.0), size, s.z, wx1, wy1);
        #else
            ivec2 i = ivec2(base);
            ivec2 top = ivec2(size) - 1;
            vec2 wx = vec2(1.0 - f.x, f.x), wy = vec2(1.0 - f.y, f.y);
            float seen = 0.0;
            for (int y = -1; y <= 2; y++)
            {
                float row = 0.0;
                for (int x = -1; x <= 2; x++)
                {
                    float w = x == -1 ? wx.x : (x == 2 ? wx.y : 1.0);
                    row += w * (texelFetch(shadowMap, clamp(i + ivec2(x, y), ivec2(0), top), 0).r < s.z ? 0.0 : 1.0);
                }
                seen += row * (y == -1 ? wy.x : (y == 2 ? wy.y : 1.0));
            }
        #endif
            seen /= 9.0;
            // Fades out toward the edge of the mapped area instead of stopping at a line.
            vec2 edge = min(s.xy, 1.0 - s.xy);
            float inside = smoothstep(0.0, 0.08, min(edge.x, edge.y));
            return mix(1.0, seen, inside);
        }

        float blobShadow(vec3 toLight)
        {
            float seen = 1.0;
            for (int k = 0; k < blobCount; k++)
            {
                vec3 c = blobs[k].xyz;
                float r = blobs[k].w;
                float t = dot(c - fragPosition, toLight);
                if (t <= 0.0) continue;
                float miss = length(fragPosition + toLight * t - c);
                float soft = r * (0.35 + 0.08 * t);
                seen *= 1.0 - (1.0 - smoothstep(r - soft, r + soft, miss)) * clamp(1.2 - 0.04 * t, 0.0, 1.0);
            }
            return seen;
        }

        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            if (worldScale > 0.0)
            {
                // Laid on in world space from the side the surface faces most, so pieces in a row
                // share one pattern (a negative scale lays it on in the mesh's own space: see above).
                vec3 a = abs(n);
                vec3 p = fragPosition / worldScale;
                uv = a.y >= max(a.x, a.z) ? p.xz : (a.x >= a.z ? vec2(p.z, -p.y) : vec2(p.x, -p.y));
            }
            vec4 base = texture(texture0, uv) * colDiffuse;
            base *= mix(vec4(1.0), fragColor, useVertexColours);
            vec3 colour = base.rgb;
            if (lit > 0.5)
            {
                vec3 toLight = -normalize(lightDirection);
                float diffuse = max(dot(n, toLight), 0.0);
                float sun = 1.0;
                // A face turned from the sun gets none of it anyway: no look-up.
                if (diffuse <= 0.0) sun = 1.0;
                else if (shadowMode > 1.5) sun = mapShadow();
                else if (shadowMode > 0.5) sun = blobShadow(toLight);
                sun = mix(1.0, sun, shadowStrength);
                vec3 toEye = normalize(viewPosition - fragPosition);
                float highlight = diffuse > 0.0 ? pow(max(dot(n, normalize(toLight + toEye)), 0.0), shininess) * specular : 0.0;
                vec3 ambient = mix(groundColour, ambientColour, n.y * 0.5 + 0.5);
                colour = base.rgb * (ambient + lightColour * diffuse * sun) + lightColour * highlight * sun;
            }
            colour += base.rgb * glow;
            if (fogDensity > 0.0)
            {
                float d = length(viewPosition - fragPosition);
                colour = mix(fogColour, colour, exp(-fogDensity * d));
            }
            finalColor = vec4(colour, base.a);
        }
        """;

    /// <summary>Depth only, for the sun's shadow map.</summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The constant white is not what the shadow look-up uses: the rasteriser writes the depth by
    /// itself, and mapShadow in LitFragment compares that with the surface's own depth toward the
    /// sun. A stored 0.40 against a surface at 0.55 counts as shadowed, while equal depths count as
    /// lit. No texture is sampled and nothing is discarded, so see-through parts of a caster's
    /// texture still cast a solid shadow. For the comparison to hold, the mvp of this pass must
    /// combine the caster's model matrix with the same light matrix that LitVertex receives as
    /// lightViewProjection.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>
    /// The direction is the untransformed vertex position, so the ball must be centred on its own
    /// origin, and rotating its model matrix moves the triangles but not the colour each point
    /// carries. Its radius does not affect the colours, because SkyFragment normalises the
    /// direction. Writing w into z makes z / w exactly 1, whatever the distance, which also keeps
    /// the far plane from cutting the ball away. The depth test therefore has to accept equal
    /// values: against a buffer cleared to 1.0, a strict less-than would reject the whole sky.
    /// </summary>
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

    /// <summary>
    /// The panorama's turn is a fraction of a full circle and wraps: 0.9 plus 0.25 samples at 0.15.
    /// Otherwise height picks the gradient, split at the horizon because pow is undefined for a
    /// negative base; with exponent 0.5, a height of 0.25 mixes half of topColour in. Exponent must
    /// stay above zero, as pow(0, 0) is undefined too. The sun belongs to the gradient only;
    /// sunSize is its angular radius in degrees, and towardSun must be non-zero and in the +Z
    /// forward space. At its centre the glow reaches 1.6, so an alpha of 0.5 gives 0.8 sun colour,
    /// and zero hides it.
    /// </summary>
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
