#shader DivuvoWorldPresent
// The world drawn off-screen at a reduced size, stretched over the whole screen. A light unsharp mask brings back
// some of the edge contrast the bilinear stretch softens; 0 shows the plain stretch. While the final grade is
// active its three colour rows, the depth tint below the sea line and the vignette are applied here too. An open
// black hole bends the picture about its eye: each pixel near it shows a point drawn in towards the eye.
// Each of the three is its own variant (DIVUVO_PRESENT_SHARPEN, DIVUVO_PRESENT_GRADE, DIVUVO_PRESENT_LENS) rather
// than a branch on its uniform: a software rasteriser runs both sides of such a branch for every pixel, and this
// pass covers the whole screen, so the plain stretch must not pay for the taps and sums it does not show.
uniform float _WorldPresentSharpness = 0.0;
uniform float _PelwickGradeActive = 0.0;
uniform vec4 _PelwickGradeRed = vec4(1.0, 0.0, 0.0, 0.0);
uniform vec4 _PelwickGradeGreen = vec4(0.0, 1.0, 0.0, 0.0);
uniform vec4 _PelwickGradeBlue = vec4(0.0, 0.0, 1.0, 0.0);
uniform vec4 _PelwickGradeDepth = vec4(0.0);
uniform vec4 _PelwickGradeDepthGain = vec4(1.0);
uniform vec4 _PelwickGradeDepthLift = vec4(0.0);
uniform vec4 _PelwickGradeVignette = vec4(0.0);
uniform vec4 _PelwickLens = vec4(0.0);
uniform float _PelwickLensAspect = 1.0;
#vertex
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
out vec2 v_uv;
void main()
{
    v_uv = vertexTexCoord;
    gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
}
#fragment
in vec2 v_uv;
out vec4 fragColor;
uniform sampler2D _MainTex;
void main()
{
    vec2 uv = v_uv;
#if defined(DIVUVO_PRESENT_LENS)
    if (_PelwickLens.w > 0.0)
    {
        vec2 scale = vec2(max(_PelwickLensAspect, 1e-3), 1.0);
        vec2 d = (v_uv - _PelwickLens.xy) * scale;
        float r = length(d);
        float eye = max(_PelwickLens.z, 1e-4);
        float reach = 5.0 * eye;
        if (r > 1e-5 && r < reach)
        {
            float fade = 1.0 - smoothstep(2.0 * eye, reach, r);
            float bent = max(r - 0.6 * _PelwickLens.w * fade * eye * eye / r, 0.0);
            uv = _PelwickLens.xy + (d / r) * bent / scale;
        }
    }
#endif
    vec3 c = texture(_MainTex, uv).rgb;
#if defined(DIVUVO_PRESENT_SHARPEN)
    float k = clamp(_WorldPresentSharpness, 0.0, 1.0) * 0.5;
    vec2 texel = 1.0 / vec2(textureSize(_MainTex, 0));
    vec4 around = texture(_MainTex, uv + vec2(texel.x, 0.0)) + texture(_MainTex, uv - vec2(texel.x, 0.0))
        + texture(_MainTex, uv + vec2(0.0, texel.y)) + texture(_MainTex, uv - vec2(0.0, texel.y));
    c = clamp(c + (c - around.rgb * 0.25) * k, 0.0, 1.0);
#endif
#if defined(DIVUVO_PRESENT_GRADE)
    if (_PelwickGradeActive > 0.5)
    {
        vec4 p = vec4(c, 1.0);
        c = clamp(vec3(dot(_PelwickGradeRed, p), dot(_PelwickGradeGreen, p), dot(_PelwickGradeBlue, p)), 0.0, 1.0);
        float deep = clamp((_PelwickGradeDepth.x - v_uv.y) * _PelwickGradeDepth.y, 0.0, 1.0) * _PelwickGradeDepth.z;
        c = mix(c, c * _PelwickGradeDepthGain.rgb + _PelwickGradeDepthLift.rgb, deep);
        float r = length(v_uv - vec2(0.5)) * 1.41421356;
        c *= 1.0 - _PelwickGradeVignette.x * smoothstep(_PelwickGradeVignette.y, 1.0, r);
    }
#endif
    fragColor = vec4(clamp(c, 0.0, 1.0), 1.0);
}
