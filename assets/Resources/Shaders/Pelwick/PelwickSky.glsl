#shader Pelwick/PelwickSky
// The sky behind everything, drawn on the full-screen quad the rain shares. The ramp picture holds the day (left
// column) and night (right column) colours from the horizon up; _SkyRampFit lays it on the screen (x its strength over
// the plain gradient, y the screen height in clip-space units the whole ramp covers, z the sea line's clip-space
// height, where the ramp starts) and the daylight blends night into day. The ramp is two texels wide. Above the span
// the ramp's top colour holds; below the sea line its foot.
uniform vec4 _SkyTop = vec4(0.30, 0.55, 0.85, 1.0);
uniform vec4 _SkyHorizon = vec4(0.72, 0.86, 0.95, 1.0);
uniform vec4 _SkyRampFit = vec4(0.0, 1.6, -1.0, 0.0);
uniform float _PelwickDaylight = 1.0;
uniform sampler2D _SkyRamp;
// The day and dusk colours of the storm catalogue.
uniform vec4 _SkyDay = vec4(0.259, 0.525, 0.831, 1.0);
uniform vec4 _SkyDusk = vec4(0.886, 0.612, 0.486, 1.0);
// x: the screen height under which an opaque sea hides every sky pixel (-2 when it hides none). The quad's foot is
// raised to it, so the rasteriser never visits the pixels the sea paints over.
uniform vec4 _DivuvoSkyOcclusion = vec4(-2.0, 1.0, 0.0, 0.0);
#vertex
layout(location = 0) in vec3 vertexPosition;
out float v_y;
void main()
{
    float y = max(vertexPosition.y, _DivuvoSkyOcclusion.x);
    v_y = y;
    gl_Position = vec4(vertexPosition.x, y, 0.0, 1.0);
}
#fragment
in float v_y;
out vec4 fragColor;
void main()
{
    float span = max(_SkyRampFit.y, 1e-4);
    vec3 plain = mix(_SkyHorizon.rgb, _SkyTop.rgb, clamp(v_y * 0.5 + 0.5, 0.0, 1.0));
    float t = clamp((v_y - _SkyRampFit.z) / span, 0.0, 1.0);
    // The ramp is two texels wide, day and night, so one filtered read between the two columns' centres is the
    // daylight's blend of them.
    vec3 ramp = textureLod(_SkyRamp, vec2(0.75 - 0.5 * clamp(_PelwickDaylight, 0.0, 1.0), t), 0.0).rgb;
    vec3 colour = mix(plain, ramp, clamp(_SkyRampFit.x, 0.0, 1.0));
    // A fine grain of a level either way breaks the gradient's banding: a dither worked out from the pixel's place.
    float grain = fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715)))) - 0.5;
    fragColor = vec4(colour + grain * (1.0 / 128.0), 1.0);
}
