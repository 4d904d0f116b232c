#shader Pelwick/PelwickSky
// The sky behind everything. The ramp picture holds the day (left column) and night (right column) colours from
// the horizon up; _SkyRampFit lays it on the screen (x its strength over the plain gradient, y the screen height in
// clip-space units the whole ramp covers, z the sea line's clip-space height, where the ramp starts) and the
// daylight blends night into day. The ramp is two texels wide. Above the span the ramp's top colour holds; below the sea line its foot.
// The mesh is a band of rows across the screen (z -1 its foot, 1 its top, 0 a row at ramp place y): the colour is
// worked out at the rows' corners and blended between them, so a pixel costs the rasteriser no ramp read.
uniform vec4 _SkyTop = vec4(0.30, 0.55, 0.85, 1.0);
uniform vec4 _SkyHorizon = vec4(0.72, 0.86, 0.95, 1.0);
uniform vec4 _SkyRampFit = vec4(0.0, 1.6, -1.0, 0.0);
uniform float _PelwickDaylight = 1.0;
uniform sampler2D _SkyRamp;
// The day and dusk colours of the storm catalogue.
uniform vec4 _SkyDay = vec4(0.259, 0.525, 0.831, 1.0);
uniform vec4 _SkyDusk = vec4(0.886, 0.612, 0.486, 1.0);
// x: the screen height under which an opaque sea hides every sky pixel (-2 when it hides none). Every row is raised
// to it at least, so the rasteriser never visits the pixels the sea paints over; a raised corner takes the colour of
// its new height, so what is left of the band shades as the whole one did.
uniform vec4 _DivuvoSkyOcclusion = vec4(-2.0, 1.0, 0.0, 0.0);
// PERF: under the folded grade the rows go through the corners' colour and the grain's weight (the sky covers much of
// the screen), so a pixel runs only the grade's vignette and depth tint.
#include Shaders/Stages/FinalFrameRows
#vertex
layout(location = 0) in vec3 vertexPosition;
out vec3 v_colour;
#if defined(COLOUR_FOLD_OPAQUE)
flat out vec3 v_grain;
#endif
void main()
{
    float span = max(_SkyRampFit.y, 1e-4);
    float y = vertexPosition.z < -0.5 ? -1.0 : vertexPosition.z > 0.5 ? 1.0 : clamp(_SkyRampFit.z + vertexPosition.y * span, -1.0, 1.0);
    y = max(y, _DivuvoSkyOcclusion.x);
    vec3 plain = mix(_SkyHorizon.rgb, _SkyTop.rgb, clamp(y * 0.5 + 0.5, 0.0, 1.0));
    float t = clamp((y - _SkyRampFit.z) / span, 0.0, 1.0);
    // The ramp is two texels wide, day and night, so one filtered read between the two columns' centres is the
    // daylight's blend of them.
    vec3 ramp = textureLod(_SkyRamp, vec2(0.75 - 0.5 * clamp(_PelwickDaylight, 0.0, 1.0), t), 0.0).rgb;
    v_colour = mix(plain, ramp, clamp(_SkyRampFit.x, 0.0, 1.0));
#if defined(COLOUR_FOLD_OPAQUE)
    v_colour = FinalFrameRowsLinear(v_colour) + FinalFrameRowsOffset();
    v_grain = FinalFrameRowsLinear(vec3(1.0 / 128.0));
#endif
    gl_Position = vec4(vertexPosition.x, y, 0.0, 1.0);
}
#fragment
in vec3 v_colour;
#if defined(COLOUR_FOLD_OPAQUE)
#define FINAL_FRAME_ROWS_DONE
flat in vec3 v_grain;
#else
const vec3 v_grain = vec3(1.0 / 128.0);
#endif
out vec4 fragColor;
void main()
{
    // A fine grain of a level either way breaks the gradient's banding: a dither worked out from the pixel's place,
    // which costs the rasteriser less than a noise picture's read.
    float grain = fract(52.9829189 * fract(dot(gl_FragCoord.xy, vec2(0.06711056, 0.00583715)))) - 0.5;
    fragColor = vec4(v_colour + grain * v_grain, 1.0);
}
