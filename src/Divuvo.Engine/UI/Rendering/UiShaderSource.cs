namespace Divuvo.Engine.UI.Rendering;

/// <summary>
/// The UI's one shader (GLSL 330): textured vertex colour for images, and distance-field
/// glyphs with a per-vertex threshold and softness, both clipped to a screen rectangle with an
/// optional soft edge. The per-vertex glyph values ride in the normal, which rlgl normalises:
/// they are sent as (edge, softness, 1) and recovered by dividing by z. Graphics without glyphs draw with
/// <see cref="ImageFragment"/>, the same picture without the glyph's field work: a rasteriser on the processor
/// shades every branch of a shader for every pixel, and the HUD's and the yard's plates and pictures are most of the
/// UI's pixels. For the same reason the clip to a rectangle is a variant of each (<see cref="Clipped"/>), drawn only
/// for graphics under a clip, rather than a branch on a uniform that every pixel of every plate would pay for.
/// </summary>
internal static class UiShaderSource
{
    /// <summary>The variant of a fragment shader that clips to <c>uiClipRect</c> with the soft edge of <c>uiClipSoftness</c>.</summary>
    public static string Clipped(string fragment)
    {
        const string version = "#version 330\n";
        if (!fragment.StartsWith(version, StringComparison.Ordinal))
        {
            throw new InvalidOperationException("A UI fragment shader starts with its version line");
        }
        return version + "#define UI_CLIP\n" + fragment[version.Length..];
    }

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragUv;
        out vec4 fragColor;
        out vec2 fragSdf;
        void main()
        {
            fragUv = vertexTexCoord;
            fragColor = vertexColor;
            fragSdf = vertexNormal.xy / max(vertexNormal.z, 1e-6);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragUv;
        in vec4 fragColor;
        in vec2 fragSdf;
        uniform sampler2D texture0;
        uniform vec4 uiClipRect;
        uniform vec2 uiClipSoftness;
        uniform float uiClipRadius;
        out vec4 finalColor;
        void main()
        {
            // The field's rate across a pixel, never below what the texel footprint gives: where a small glyph's
            // thin stem falls between two pixels both read the same value, the raw rate there is 0, the edge turns
            // hard and the stem vanishes. The fonts' spread of 6 texels makes the field change 1/12 per texel.
            // (Sampled and differentiated before any branch, where derivatives are defined.)
            vec4 texel = texture(texture0, fragUv);
            float d = texel.r;
            vec2 texels = fragUv * vec2(textureSize(texture0, 0));
            float footprint = 0.5 * (length(dFdx(texels)) + length(dFdy(texels)));
            float rate = max(fwidth(d), footprint / 12.0);
            vec4 c;
            if (fragSdf.x < -1.5)
            {
                c = fragColor;
            }
            else if (fragSdf.x < -0.5)
            {
                c = texel * fragColor;
            }
            else
            {
                float w = max(rate * 0.75, 1e-4) + fragSdf.y;
                float a = smoothstep(fragSdf.x - w, fragSdf.x + w, d);
                c = vec4(fragColor.rgb, fragColor.a * a);
            }
        #ifdef UI_CLIP
            {
                vec2 p = gl_FragCoord.xy;
                vec2 lo = p - uiClipRect.xy;
                vec2 hi = uiClipRect.zw - p;
                if (lo.x < 0.0 || lo.y < 0.0 || hi.x < 0.0 || hi.y < 0.0)
                {
                    discard;
                }
                vec2 s = max(uiClipSoftness, vec2(1e-4));
                vec2 f = clamp(min(lo, hi) / s, 0.0, 1.0);
                c.a *= f.x * f.y;
                if (uiClipRadius > 0.0)
                {
                    // Rounded corners: the distance to a rounded rectangle, a pixel of coverage at its edge.
                    vec2 halfSize = 0.5 * (uiClipRect.zw - uiClipRect.xy);
                    vec2 q = abs(p - 0.5 * (uiClipRect.xy + uiClipRect.zw)) - (halfSize - vec2(uiClipRadius));
                    float outside = length(max(q, vec2(0.0))) + min(max(q.x, q.y), 0.0) - uiClipRadius;
                    c.a *= clamp(0.5 - outside, 0.0, 1.0);
                }
            }
        #endif
            if (c.a <= 0.0)
            {
                discard;
            }
            finalColor = c;
        }
        """;

    public const string ImageFragment = """
        #version 330
        in vec2 fragUv;
        in vec4 fragColor;
        in vec2 fragSdf;
        uniform sampler2D texture0;
        uniform vec4 uiClipRect;
        uniform vec2 uiClipSoftness;
        uniform float uiClipRadius;
        out vec4 finalColor;
        void main()
        {
            // Sampled before the choice, where the derivatives that pick the mip level are defined.
            vec4 texel = texture(texture0, fragUv);
            vec4 c = fragSdf.x < -1.5 ? fragColor : texel * fragColor;
        #ifdef UI_CLIP
            {
                vec2 p = gl_FragCoord.xy;
                vec2 lo = p - uiClipRect.xy;
                vec2 hi = uiClipRect.zw - p;
                if (lo.x < 0.0 || lo.y < 0.0 || hi.x < 0.0 || hi.y < 0.0)
                {
                    discard;
                }
                vec2 s = max(uiClipSoftness, vec2(1e-4));
                vec2 f = clamp(min(lo, hi) / s, 0.0, 1.0);
                c.a *= f.x * f.y;
                if (uiClipRadius > 0.0)
                {
                    // Rounded corners: the distance to a rounded rectangle, a pixel of coverage at its edge.
                    vec2 halfSize = 0.5 * (uiClipRect.zw - uiClipRect.xy);
                    vec2 q = abs(p - 0.5 * (uiClipRect.xy + uiClipRect.zw)) - (halfSize - vec2(uiClipRadius));
                    float outside = length(max(q, vec2(0.0))) + min(max(q.x, q.y), 0.0) - uiClipRadius;
                    c.a *= clamp(0.5 - outside, 0.0, 1.0);
                }
            }
        #endif
            if (c.a <= 0.0)
            {
                discard;
            }
            finalColor = c;
        }
        """;
}
