/*
 * Supplies shader source text that Material's factory methods pair with starting values.
 * Material.Bind has the renderer compile a source on first use, caches the result per renderer
 * under the text itself, then sets the uniforms by name before drawing. A uniform renamed here
 * must therefore be renamed where Material sets it, including _RectSize, _TexelSize and _SpriteUv,
 * which Bind fills in itself. Material also compares its source with Blur to skip the shader when
 * the size is not positive.
 */
namespace Pondrel.Engine;

/// <summary>The fragment shaders of the built-in materials (GLSL 330, for the default vertex shader).</summary>
public static class BuiltinShaders
{
    /// <summary>
    /// Takes 81 weighted samples around each pixel; dividing by the summed weights keeps the
    /// brightness unchanged. Samples lie 1.5 * _Size texels apart, so a size of 4 reaches 24 texels
    /// each way.
    /// </summary>
    public const string Blur = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float _Size;
        uniform vec4 _TexelSize;
        out vec4 finalColor;

        void main()
        {
            vec2 stepUv = _TexelSize.xy * max(_Size, 0.0) * 1.5;
            vec4 sum = vec4(0.0);
            float weights = 0.0;
            for (int x = -4; x <= 4; x++)
            {
                for (int y = -4; y <= 4; y++)
                {
                    float w = exp(-float(x * x + y * y) / 10.0);
                    sum += texture(texture0, fragTexCoord + vec2(float(x), float(y)) * stepUv) * w;
                    weights += w;
                }
            }
            finalColor = (sum / weights) * colDiffuse * fragColor;
        }
        """;

    /// <summary>
    /// Here d is the signed distance to the hole's rounded edge, negative inside, and alpha fades
    /// over 3 units across it. With half size (100, 50) and radius 18, the point (100, 0) gives q =
    /// (18, -32), d = 0 and half alpha. An empty hole is handled apart, or the fade would still
    /// leave a faint dot at its centre.
    /// </summary>
    public const string Spotlight = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 _Center;
        uniform vec4 _RectangleSize;
        uniform float _SliderX;
        uniform float _SliderY;
        uniform float _Scale;
        uniform float _Radius;
        uniform vec4 _RectSize;
        out vec4 finalColor;

        void main()
        {
            vec4 baseColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            // The fragment in the graphic's units, from its centre, y up.
            vec2 p = vec2((fragTexCoord.x - 0.5) * _RectSize.x, (0.5 - fragTexCoord.y) * _RectSize.y);
            // A hole is given by its half size, or by its full width and height (the tutorial spotlight's way).
            vec2 halfSize = max(_RectangleSize.xy, 0.5 * vec2(_SliderX, _SliderY)) * _Scale;
            float r = min(_Radius, min(halfSize.x, halfSize.y));
            vec2 q = abs(p - _Center.xy) - halfSize + vec2(r);
            float d = length(max(q, vec2(0.0))) + min(max(q.x, q.y), 0.0) - r;
            float outside = (halfSize.x <= 0.0 || halfSize.y <= 0.0) ? 1.0 : smoothstep(-1.5, 1.5, d);
            finalColor = vec4(baseColor.rgb, baseColor.a * outside);
        }
        """;

    /// <summary>
    /// With 3 repeats and no offset, local.x = 0.5 becomes 1.5, and fract gives 0.5: the middle of
    /// the second copy. Negative offsets wrap too, as fract(-0.25) is 0.75.
    /// </summary>
    public const string Tiled = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 _MainTex_ST;
        uniform vec4 _SpriteUv;
        uniform vec4 _TexelSize;
        out vec4 finalColor;

        void main()
        {
            vec2 size = _SpriteUv.zw - _SpriteUv.xy;
            vec2 local = (fragTexCoord - _SpriteUv.xy) / size;
            // Repeats and offset count y upwards, as texture coordinates elsewhere do; v here runs down.
            vec2 repeated = vec2(local.x, 1.0 - local.y) * _MainTex_ST.xy + _MainTex_ST.zw;
            vec2 inside = fract(repeated);
            vec2 uv = _SpriteUv.xy + vec2(inside.x, 1.0 - inside.y) * size;
            // Half a texel in from the picture's edge, so the repeats never sample the atlas around it.
            vec2 edge = 0.5 * _TexelSize.xy;
            uv = clamp(uv, min(_SpriteUv.xy, _SpriteUv.zw) + edge, max(_SpriteUv.xy, _SpriteUv.zw) - edge);
            // The slopes of the unbroken coordinate: at a repeat's seam the broken one jumps, which would pick the
            // smallest mipmap there and draw a line.
            vec2 unbroken = vec2(repeated.x, -repeated.y) * size;
            finalColor = textureGrad(texture0, uv, dFdx(unbroken), dFdy(unbroken)) * colDiffuse * fragColor;
        }
        """;
}
