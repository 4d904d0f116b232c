#shader Pelwick/PelwickExplosion
// GPU explosions: vertex (i, corner, part) of a numbered quad reads explosion i's two texels of _ExplosionData
// (centre, half size, progress; style, seed, sea level, whether the sea level is known). Part 1, drawn first, is the
// surge: a dome of white water thrown up where a blast meets the sea. Part 0 is the fireball cell, turned by the
// seed and grown with the progress (a mist square stays upright), cut at the sea so a blast at the waterline burns
// only above it. Part 2 is the flash at the start. A water-only splash (style 4) is only a surge, and a water column
// (style 5) a tall narrow one. Drawn into the half-resolution target with the square root of the coverage, as the
// smoke is; a layer drawn straight into the frame sets _PelwickCoverageRoot to 0 and blends plain coverage.
uniform sampler2D _ExplosionData;
uniform vec4 _ExplosionDataSize = vec4(512.0, 1.0, 0.001953125, 1.0);
uniform sampler2D _ExplosionAtlas;
uniform sampler2D _ExplosionBook;
uniform float _FireballGrowth = 0.6;
uniform float _PelwickDaylight = 1.0;
uniform vec4 _PelwickNightTint = vec4(0.22, 0.26, 0.38, 1.0);
uniform float _PelwickCoverageRoot = 1.0;
#vertex
layout(location = 0) in vec3 vertexPosition;
uniform mat4 _MatrixMVP;
out vec2 v_uv;
out vec4 v_look;
out vec3 v_world;
out float v_part;
#include Shaders/Pelwick/Stages/ParticleTexel
vec4 texel(int k)
{
    return ParticleTexel(_ExplosionData, _ExplosionDataSize, k);
}
void main()
{
    int i = int(vertexPosition.x + 0.5);
    int corner = int(vertexPosition.y + 0.5);
    int part = int(vertexPosition.z + 0.5);
    vec4 a = texel(2 * i), b = texel(2 * i + 1);
    vec2 c = a.xy;
    float h = a.z;
    float p = clamp(a.w, 0.0, 1.0);
    int style = int(b.x + 0.5);
    bool hasSea = b.w > 0.5;
    float r = 1.05 * h;
    // Corners: (-1,-1) (-1,1) (1,-1) (1,1) for corners 0..3 (triangles 0-1-2 and 2-1-3).
    vec2 q = vec2(corner >= 2 ? 1.0 : -1.0, (corner == 1 || corner == 3) ? 1.0 : -1.0);
    vec2 pos = c;
    bool drawn = true;
    float kind = style == 3 ? 3.0 : (style == 2 ? 2.0 : 1.0);
    float variant = style == 2 ? 0.0 : (style == 1 ? 0.0 : 2.0) + (b.y >= 0.5 ? 1.0 : 0.0);
    float closeness = 0.0;
    if (part == 1)
    {
        // The surge only where a blast is close enough to the water to move it.
        closeness = hasSea && style != 2 ? 1.0 - clamp(abs(c.y - b.z) / (2.0 * r), 0.0, 1.0) : 0.0;
        if (style > 3 && hasSea)
        {
            closeness = 1.0;
        }
        drawn = closeness > 0.0;
        bool column = style == 5;
        float x = c.x + q.x * (column ? 1.6 : 4.5) * r;
        float y = q.y > 0.0 ? b.z + (column ? 2.75 : 2.45) * r : b.z - 0.2 * r;
        pos = vec2(x, y);
        v_uv = vec2(q.x * 0.5 + 0.5, q.y > 0.0 ? 1.0 : 0.0);
        kind = column ? 5.0 : kind;
    }
    else if (part == 0)
    {
        drawn = style <= 3;
        if (style == 2)
        {
            pos = c + q * h;
        }
        else
        {
            float cellHalf = h * 1.25 * (max(_FireballGrowth, 0.0) * p + 1.0);
            float angle = b.y * 6.2831853;
            float cs = cos(angle), sn = sin(angle);
            vec2 o = q * cellHalf;
            pos = c + vec2(o.x * cs + o.y * sn, -o.x * sn + o.y * cs);
        }
        v_uv = q * 0.5 + 0.5;
    }
    else
    {
        drawn = style <= 3 && style != 2 && p < 0.2;
        pos = c + q * h * 0.9;
        v_uv = q * 0.5 + 0.5;
    }
    v_look = vec4(variant, kind, p, closeness);
    v_world = vec3(pos, hasSea && style != 2 ? b.z : -1000000.0);
    v_part = float(part);
    gl_Position = drawn ? _MatrixMVP * vec4(pos, 0.0, 1.0) : vec4(2.0, 2.0, 2.0, 1.0);
}
#fragment
in vec2 v_uv;
in vec4 v_look;
in vec3 v_world;
in float v_part;
out vec4 fragColor;
#include Shaders/Pelwick/Stages/Fireball
void main()
{
    float part = floor(v_part + 0.5);
    float sea = v_world.z;
    float p = clamp(v_look.z, 0.0, 1.0);
    float day = clamp(_PelwickDaylight, 0.0, 1.0);
    vec3 light = mix(_PelwickNightTint.rgb, vec3(1.0), day);
    vec3 colour;
    float a;
    if (part > 0.5 && part < 1.5)
    {
        float x = v_uv.x * 2.0 - 1.0;
        float y = v_uv.y;
        if (v_look.y > 4.5)
        {
            // Column: shoots up in the first quarter of its life, hangs, then slumps; a narrow trunk flaring at the
            // sea, torn into spray at its crown.
            float rise = smoothstep(0.0, 0.22, p) * (1.0 - 0.55 * smoothstep(0.45, 1.0, p));
            float top = rise;
            float w = 0.16 + 0.55 * pow(1.0 - clamp(y, 0.0, 1.0), 3.0) + 0.12 * smoothstep(top - 0.3, top, y);
            float tear = fract(sin(floor(x * 9.0) * 12.9898 + floor(y * 14.0) * 78.233) * 43758.5453);
            float crown = smoothstep(top - 0.25, top, y);
            float body = smoothstep(w, w - 0.08, abs(x)) * smoothstep(top, top - 0.06, y) * step(0.0, top);
            body *= 1.0 - crown * step(tear, 0.45);
            colour = mix(vec3(0.5, 0.68, 0.8), vec3(0.97, 0.99, 1.0), smoothstep(0.1, 0.7, y / max(top, 0.05))) * mix(vec3(1.0), light, 0.8);
            a = body * v_look.w * (1.0 - smoothstep(0.72, 1.0, p)) * 0.9;
        }
        else
        {
            // Surge: a dome that rises with the blast and falls back, densest in the middle, foaming at its rim.
            float rise = sin(clamp(p * 1.3, 0.0, 1.0) * 3.1415926);
            float top = (1.0 - x * x * 1.6) * rise;
            float body = smoothstep(top, top - 0.18, y) * step(0.0, top);
            colour = mix(vec3(0.55, 0.72, 0.82), vec3(0.97, 0.99, 1.0), smoothstep(top - 0.35, top, y)) * mix(vec3(1.0), light, 0.8);
            a = body * v_look.w * (1.0 - smoothstep(0.7, 1.0, p)) * 0.85;
        }
    }
    else if (part < 0.5)
    {
        if (sea > -999999.0 && v_world.y < sea)
        {
            discard;
        }
        vec4 ball = Fireball(v_uv, v_look.x, v_look.y, p);
        colour = ball.rgb;
        a = ball.a;
    }
    else
    {
        vec2 d = v_uv * 2.0 - 1.0;
        float glow = clamp(1.0 - dot(d, d), 0.0, 1.0);
        colour = vec3(1.0, 0.96, 0.82);
        a = glow * glow * (1.0 - smoothstep(0.0, 0.2, p));
    }
    a = clamp(a, 0.0, 1.0);
    if (_PelwickCoverageRoot > 0.5)
    {
        float root = sqrt(a);
        fragColor = vec4(min(colour, vec3(1.0)) * root, root);
    }
    else
    {
        fragColor = vec4(min(colour, vec3(1.0)), a);
    }
}
