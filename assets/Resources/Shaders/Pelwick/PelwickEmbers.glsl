#shader Pelwick/PelwickEmbers
// Embers over the flames in front of a hull: vertex (i, corner, e) is a corner of ember e (0 or 1) of flame i, read
// from the same two texels of _FlameData as the flame. Each ember rises from inside the tongue past its tip, drifts
// with the wind and wobbles, and starts again on its own cycle from the seed; it cools from yellow to red as it goes.
// Drawn additively as a soft dot.
uniform sampler2D _FlameData;
uniform vec4 _FlameDataSize = vec4(512.0, 1.0, 0.001953125, 1.0);
uniform float _PelwickEffectsClock = 0.0;
#vertex
layout(location = 0) in vec3 vertexPosition;
uniform mat4 _MatrixMVP;
out vec2 v_uv;
out float v_heat;
#include Shaders/Pelwick/Stages/ParticleTexel
vec4 texel(int k)
{
    return ParticleTexel(_FlameData, _FlameDataSize, k);
}
void main()
{
    int i = int(vertexPosition.x + 0.5);
    int corner = int(vertexPosition.y + 0.5);
    float e = vertexPosition.z;
    vec4 a = texel(2 * i), b = texel(2 * i + 1);
    float seed = b.z;
    float s = (fract(seed * 13.7) * 0.5 + 0.75) * max(b.x, 0.0);
    float len = length(a.zw);
    if (len < 0.0001 || s <= 0.0)
    {
        v_uv = vec2(0.0);
        v_heat = 0.0;
        gl_Position = vec4(2.0, 2.0, 2.0, 1.0);
        return;
    }
    vec2 u = a.zw / len;
    float h = (min(len, 1.8) * 0.45 + 0.55) * 11.0 * s;
    float rate = 0.45 + fract(seed * 17.3 + e * 0.37) * 0.5;
    float phase = fract(_PelwickEffectsClock * rate + seed * 5.1 + e * 0.5);
    vec2 n = vec2(-u.y, u.x);
    float wobble = sin((phase * 3.0 + seed * 11.0 + e) * 6.2832) * 0.35 * h * 0.25;
    vec2 centre = a.xy + u * (h * (0.25 + 1.15 * phase)) + n * wobble + vec2(clamp(b.y, -0.6, 0.6) * h * 0.6 * phase * phase, 0.0);
    float size = max(0.06, 0.09 * h * 0.12) * (1.0 - 0.5 * phase);
    vec2 q = vec2(corner >= 2 ? 1.0 : -1.0, (corner == 1 || corner == 3) ? 1.0 : -1.0);
    v_uv = q;
    v_heat = 1.0 - phase;
    gl_Position = _MatrixMVP * vec4(centre + q * size, b.w, 1.0);
}
#fragment
in vec2 v_uv;
in float v_heat;
out vec4 fragColor;
void main()
{
    float d = dot(v_uv, v_uv);
    float disc = clamp(1.0 - d, 0.0, 1.0);
    vec3 colour = mix(vec3(0.9, 0.18, 0.02), vec3(1.0, 0.85, 0.35), v_heat);
    fragColor = vec4(colour, disc * disc * smoothstep(0.0, 0.25, v_heat));
}
