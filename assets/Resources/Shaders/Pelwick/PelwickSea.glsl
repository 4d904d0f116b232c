#shader Pelwick/Sea
// The sea, drawn flat. Water takes its colour from its depth under the local surface: the bright surface colour
// fades into the deep colour. Over it lie the light of the clouds (darker bands under each cloud, from the
// cloud light strip the simulation fills across the screen), slanting sun shafts and a fine grain that moves with
// the world. The crest strip (PELWICK_SEA_CREST) carries the wave lines and gives the surface a one-pixel soft
// edge with a foam line; behind the ships it also draws the rows of waves farther out (PELWICK_SEA_BACK_ROWS).
// The body strip (PELWICK_SEA_BODY) fills the water under the crest; the plain strip (PELWICK_SEA_PLAIN) is the
// whole sea in one, without wave lines, shaded by depth under the front line as the body is. The sun shafts (PELWICK_SEA_SHAFTS) and the lamp's spot (PELWICK_SEA_LAMP)
// are variants too, in only while they show: a software rasteriser runs both sides of a branch on a uniform for
// every pixel, and the sea covers much of the screen twice over.
uniform float _PelwickDaylight = 1.0;
uniform vec4 _PelwickNightTint = vec4(0.22, 0.26, 0.38, 1.0);
uniform vec4 _PelwickLampSpot = vec4(0.0, 0.0, 1.0, 0.0);
uniform float _SeaCover = 1.0;
uniform float _MetresPerPixel = 0.05;
uniform float _SeaLevelNdc = 0.0;
uniform float _SunSlant = 0.0;
uniform float _BandFade = 0.05;
uniform float _ShaftGain = 0.0;
uniform vec4 _SeaDeep = vec4(0.0, 0.42, 0.725, 1.0);
uniform vec4 _SeaShallow = vec4(0.0, 0.796, 0.933, 1.0);
uniform float _SeaShallowShare = 0.0;
uniform float _SeaShallowFalloff = 0.0263;
uniform float _SeaOriginX = 0.0;
uniform sampler2D _CloudLight;
uniform sampler2D _SeaGrain;
// The body strip is a band of columns over one wide block, so it reads the front line, for the depth of each pixel,
// from this strip across the columns (u = x * x + y) rather than from its corners. Its green is the cloud light over
// each texel, which the crest, the body and the plain strip read with the line in one sample.
uniform sampler2D _SeaFrontLine;
uniform vec4 _SeaFrontLineFit = vec4(0.0, 0.5, 0.0, 0.0);
// PERF: a pixel's water is a sum of colours known at the vertices (the deep, the shallows, the shafts, the foam, the
// lamp), each times a number of its own, so the night's tint and, under the folded grade, its rows go through those
// colours once a vertex; a pixel adds the rows' offset and runs only the grade's vignette and depth tint.
#include Shaders/Stages/FinalFrameRows
#vertex
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec4 vertexTexCoord;
uniform mat4 _MatrixMVP;
out vec4 v_lines;
out vec2 v_world;
out vec2 v_ndc;
// What the water takes from the uniforms alone, worked out once a vertex rather than once a pixel: the deep colour,
// the shallows' colour over it (at full share), the shafts' and the foam's colours, all under the night's tint, and
// the lamp's colour.
flat out vec3 v_deep;
flat out vec3 v_shallows;
flat out vec3 v_shaftColour;
flat out vec3 v_foam;
flat out vec3 v_lamp;
#if defined(COLOUR_FOLD_OPAQUE) || defined(COLOUR_FOLD_ALPHA)
vec3 Graded(vec3 c) { return FinalFrameRowsLinear(c); }
#else
vec3 Graded(vec3 c) { return c; }
#endif
void main()
{
    vec3 tint = mix(_PelwickNightTint.rgb * 0.6, vec3(1.0), clamp(_PelwickDaylight, 0.0, 1.0));
    v_deep = Graded(_SeaDeep.rgb * tint);
    v_shallows = Graded((_SeaShallow.rgb - _SeaDeep.rgb) * clamp(_SeaShallowShare, 0.0, 1.0) * tint);
    v_shaftColour = Graded(vec3(0.55, 0.75, 0.75) * _ShaftGain * tint);
    v_foam = Graded(vec3(0.86, 0.94, 0.97) * tint);
    v_lamp = Graded(vec3(0.9, 0.8, 0.55));
    v_lines = vertexTexCoord;
    v_world = vertexPosition.xy;
    gl_Position = _MatrixMVP * vec4(vertexPosition, 1.0);
    v_ndc = gl_Position.xy / gl_Position.w;
}
#fragment
in vec4 v_lines;
in vec2 v_world;
in vec2 v_ndc;
flat in vec3 v_deep;
flat in vec3 v_shallows;
flat in vec3 v_shaftColour;
flat in vec3 v_foam;
flat in vec3 v_lamp;
#if defined(COLOUR_FOLD_OPAQUE) || defined(COLOUR_FOLD_ALPHA)
#define FINAL_FRAME_ROWS_DONE
#endif
out vec4 fragColor;
const float TAU = 6.2831853;
// sin(TAU * t), good to a thousandth: a parabola through the turn, bent once more toward the sine.
float SinTurns(float t)
{
    float x = fract(t + 0.5) - 0.5;
    float y = 8.0 * x - 16.0 * x * abs(x);
    return y + 0.225 * (y * abs(y) - y);
}


vec3 waterAt(float depth, float x, float light)
{
    float d = max(depth, 0.0);
    vec3 water = v_deep + v_shallows * exp(-d * _SeaShallowFalloff);
    // The grain and the shafts repeat within the sea's pattern (46080 m), so the origin's remainder keeps them
    // continuous when the world recentres.
    float wx = x + _SeaOriginX;
    float grain = texture(_SeaGrain, vec2(wx / 24.0, d / 24.0)).r - 0.5;
    water *= 1.0 + grain * 0.07;
    // Cloud bands reach down from the surface and fade with depth. A cloud dims the water under it, never to
    // black however dark the storm; open sky with light to spare brightens it a little.
    float band = exp(-d * max(_BandFade, 0.0));
    float shade = light < 1.0 ? 1.0 - 0.45 * clamp(1.0 - light, 0.0, 1.0) : 1.0 + 0.2 * clamp(light - 1.0, 0.0, 1.0);
    water *= mix(1.0, shade, band);
#if defined(PELWICK_SEA_SHAFTS)
    // Sun shafts slant with the sun and only fall where no cloud shades the water.
    float s = wx + d * _SunSlant;
    float wave = max(0.0, SinTurns(s / 40.0) * 0.6 + SinTurns(s / 256.0 + 1.3 / TAU) * 0.4);
    float shaft = wave * wave * wave;
    water += v_shaftColour * (shaft * clamp(light, 0.0, 1.0) * exp(-d / 60.0));
#endif
    return water;
}

void main()
{
    float pixel = max(_MetresPerPixel, 1e-4);
    vec3 water;
    float edge = 1.0;
    vec2 line = texture(_SeaFrontLine, vec2(v_world.x * _SeaFrontLineFit.x + _SeaFrontLineFit.y, 0.5)).rg;
    float light = line.g;
#if defined(PELWICK_SEA_BODY) || defined(PELWICK_SEA_PLAIN)
    float front = line.r;
#else
    float front = v_lines.z;
#endif
    float depth = front - v_world.y;
    water = waterAt(depth, v_world.x, light);
#if defined(PELWICK_SEA_CREST)
    // Above the front line the depth is below zero and the water is the surface's own colour, the one the rows
    // farther out take: it is kept here rather than worked out a second time for them.
    vec3 surface = water;
    float foam = (1.0 - smoothstep(0.0, max(0.35, 3.0 * pixel), depth)) * 0.55;
    water = mix(water, v_foam, foam);
    edge = clamp(depth / pixel + 0.5, 0.0, 1.0);
#if defined(PELWICK_SEA_BACK_ROWS)
    // Above the front line the rows farther out show: the middle row, and the back row above it, each a little
    // darker and hazier than the water in front.
    if (depth < 0.0)
    {
        float mid = v_lines.y - v_world.y;
        float back = v_lines.x - v_world.y;
        float row = max(mid, back);
        vec3 far = surface * (mid > 0.0 ? 0.94 : 0.88);
        float crest = (1.0 - smoothstep(0.0, max(0.2, 2.0 * pixel), row)) * 0.35;
        water = mix(far, v_foam, crest);
        edge = clamp(row / pixel + 0.5, 0.0, 1.0);
    }
#endif
#endif
    // A faint brightening toward the sea line, where the eye meets the water at a glancing angle.
    water *= 1.0 + 0.06 * exp(-abs(v_ndc.y - _SeaLevelNdc) * 6.0);
    float day = clamp(_PelwickDaylight, 0.0, 1.0);
#if defined(PELWICK_SEA_LAMP)
    float spot = 1.0 - smoothstep(0.4, 1.0, length(gl_FragCoord.xy - _PelwickLampSpot.xy) / max(_PelwickLampSpot.z, 1.0));
    water += v_lamp * (spot * 0.3 * (1.0 - day));
#endif
#if defined(FINAL_FRAME_ROWS_DONE)
    water += FinalFrameRowsOffset();
#endif
    fragColor = vec4(water, edge * clamp(_SeaCover, 0.0, 1.0));
}
