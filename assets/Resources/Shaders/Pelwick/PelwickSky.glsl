#shader Pelwick/PelwickSky
// The sky behind everything. The ramp picture holds the day (left column) and night (right column) colours from
// the horizon up; _SkyRampFit lays it on the screen (x its strength over the plain gradient, y the screen height in
// clip-space units the whole ramp covers, z the sea line's clip-space height, where the ramp starts) and the
// daylight blends night into day. The ramp is two texels wide. Above the span the ramp's top colour holds; below the sea line its foot.
uniform vec4 _SkyTop = vec4(0.30, 0.55, 0.85, 1.0);
uniform vec4 _SkyHorizon = vec4(0.72, 0.86, 0.95, 1.0);
uniform vec4 _SkyRampFit = vec4(0.0, 1.6, -1.0, 0.0);
uniform float _PelwickDaylight = 1.0;
uniform sampler2D _SkyRamp;
// A fine grain that breaks the ramp's banding, and the day and dusk colours of the storm catalogue.
uniform sampler2D _SkyGrain;
uniform vec4 _SkyDay = vec4(0.259, 0.525, 0.831, 1.0);
uniform vec4 _SkyDusk = vec4(0.886, 0.612, 0.486, 1.0);
// x: the screen height under which an opaque sea hides every sky pixel (-2 when it hides none). The quad's foot is
// raised to it, so the rasteriser never visits the pixels the sea paints over (the gradient is linear in the height,
// so what is left of the quad shades as the whole one did).
uniform vec4 _DivuvoSkyOcclusion = vec4(-2.0, 1.0, 0.0, 0.0);
#vertex
layout(location = 0) in vec3 vertexPosition;
out float v_t;
out float v_ndcY;
void main()
{
    float y = max(vertexPosition.y, _DivuvoSkyOcclusion.x);
    v_t = y * 0.5 + 0.5;
    v_ndcY = y;
    gl_Position = vec4(vertexPosition.x, y, 0.0, 1.0);
}
#fragment
in float v_t;
in float v_ndcY;
out vec4 fragColor;
void main()
{
    vec3 plain = mix(_SkyHorizon.rgb, _SkyTop.rgb, clamp(v_t, 0.0, 1.0));
    float t = clamp((v_ndcY - _SkyRampFit.z) / max(_SkyRampFit.y, 1e-4), 0.0, 1.0);
    // The ramp is two texels wide, day and night, so one filtered read between the two columns' centres is the
    // daylight's blend of them: half the sky's reads of two, where the rasteriser spends most of the sky's time.
    vec3 ramp = texture(_SkyRamp, vec2(0.75 - 0.5 * clamp(_PelwickDaylight, 0.0, 1.0), t)).rgb;
    // The grain tiles the screen one texel a pixel, so it is read as it is stored, without filtering.
    float grain = texelFetch(_SkyGrain, ivec2(gl_FragCoord.xy) & 255, 0).r - 0.5;
    fragColor = vec4(mix(plain, ramp, clamp(_SkyRampFit.x, 0.0, 1.0)) + grain / 128.0, 1.0);
}
