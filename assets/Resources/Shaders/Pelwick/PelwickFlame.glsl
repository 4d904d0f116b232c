#shader Pelwick/PelwickFlame
// GPU flames: vertex (i, corner, 0) of a numbered quad reads flame i's two texels of _FlameData (base and plume
// vector; size, wind, seed and depth) and stands the tongue on its base up the plume, as wide and as long as the
// flame quads make it, mirrored by the seed and leaning with the wind. The fire flipbook's frame runs on the effects
// clock from the seed. Drawn additively. A flame with no plume or no size collapses to nothing.
uniform sampler2D _FlameData;
uniform vec4 _FlameDataSize = vec4(512.0, 1.0, 0.001953125, 1.0);
uniform sampler2D _FireBook;
uniform float _FlameWindLean = 0.35;
uniform float _PelwickEffectsClock = 0.0;
#vertex
layout(location = 0) in vec3 vertexPosition;
uniform mat4 _MatrixMVP;
out vec2 v_uv;
out vec2 v_look;
#include Shaders/Pelwick/Stages/ParticleTexel
vec4 texel(int k)
{
    return ParticleTexel(_FlameData, _FlameDataSize, k);
}
void main()
{
    int i = int(vertexPosition.x + 0.5);
    int corner = int(vertexPosition.y + 0.5);
    vec4 a = texel(2 * i), b = texel(2 * i + 1);
    float seed = b.z;
    float s = (fract(seed * 13.7) * 0.5 + 0.75) * max(b.x, 0.0);
    float len = length(a.zw);
    if (len < 0.0001 || s <= 0.0)
    {
        v_uv = vec2(0.0);
        v_look = vec2(0.0);
        gl_Position = vec4(2.0, 2.0, 2.0, 1.0);
        return;
    }
    vec2 u = a.zw / len;
    float w = 6.05 * s;
    float h = (min(len, 1.8) * 0.45 + 0.55) * 11.0 * s;
    vec2 root = a.xy - u * (0.12 * h);
    vec2 tip = root + u * h;
    float lean = clamp(h * clamp(b.y, -0.6, 0.6) * (_FlameWindLean / 0.6) / w, -0.5, 0.5);
    float m = fract(seed * 29.3) > 0.5 ? -1.0 : 1.0;
    vec2 n = vec2(-u.y, u.x) * w;
    // Corners around the quad: root left, tip left, tip right, root right.
    bool top = corner == 1 || corner == 2;
    bool left = corner <= 1;
    vec2 p = (top ? tip : root) + (left ? n : -n);
    v_uv = vec2(left ? m : -m, top ? 1.0 : 0.0);
    v_look = vec2(m * lean, seed);
    gl_Position = _MatrixMVP * vec4(p, b.w, 1.0);
}
#fragment
in vec2 v_uv;
in vec2 v_look;
out vec4 fragColor;
#include Shaders/Pelwick/Stages/FlameTongue
void main()
{
    fragColor = FlameTongue(v_uv, v_look.x, v_look.y);
}
