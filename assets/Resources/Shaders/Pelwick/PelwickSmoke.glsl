#shader Pelwick/PelwickSmoke
// GPU smoke: vertex (i, corner, 0) of a numbered quad reads puff i's four texels of _SmokeData (centre and previous
// centre; scale, previous scale, turn, previous turn; alpha, previous alpha, seed, group; half size, birth phase,
// ambient sensitivity), glides from the previous publication to the current one by _SmokePublicationBlend and draws
// a cell of the smoke flipbook chosen by the seed. A newborn puff fades in from the phase at which it appeared.
uniform sampler2D _SmokeData;
uniform vec4 _SmokeDataSize = vec4(512.0, 1.0, 0.001953125, 1.0);
uniform sampler2D _SmokeBook;
uniform float _SmokePublicationBlend = 1.0;
uniform float _PelwickDaylight = 1.0;
uniform vec4 _PelwickNightTint = vec4(0.22, 0.26, 0.38, 1.0);
uniform float _PelwickSmokeSteam = 0.0;
#vertex
layout(location = 0) in vec3 vertexPosition;
uniform mat4 _MatrixMVP;
out vec2 v_uv;
out float v_alpha;
out float v_group;
out float v_ambient;
#include Shaders/Pelwick/Stages/ParticleTexel
vec4 texel(int k)
{
    return ParticleTexel(_SmokeData, _SmokeDataSize, k);
}
void main()
{
    int i = int(vertexPosition.x + 0.5);
    int corner = int(vertexPosition.y + 0.5);
    vec4 a = texel(4 * i), b = texel(4 * i + 1), c = texel(4 * i + 2), d = texel(4 * i + 3);
    float t = clamp(_SmokePublicationBlend, 0.0, 1.0);
    vec2 centre = mix(a.zw, a.xy, t);
    float scale = mix(b.y, b.x, t);
    float turn = mix(b.w, b.z, t);
    float alpha = mix(c.y, c.x, t);
    if (d.z >= 0.0)
    {
        alpha *= clamp((t - d.z) / max(1.0 - d.z, 0.001), 0.0, 1.0);
    }
    vec2 q = vec2(corner >= 2 ? 1.0 : -1.0, (corner == 1 || corner == 3) ? 1.0 : -1.0);
    vec2 offset = q * d.xy * scale;
    float cs = cos(turn), sn = sin(turn);
    vec2 p = centre + vec2(offset.x * cs + offset.y * sn, -offset.x * sn + offset.y * cs);
    float cell = floor(clamp(c.z, 0.0, 0.999) * 16.0);
    v_uv = (vec2(mod(cell, 4.0), floor(cell / 4.0)) + q * 0.5 + 0.5) / 4.0;
    v_alpha = alpha;
    v_group = c.w;
    v_ambient = d.w;
    gl_Position = _MatrixMVP * vec4(p, 0.0, 1.0);
}
#fragment
in vec2 v_uv;
in float v_alpha;
in float v_group;
in float v_ambient;
out vec4 fragColor;
void main()
{
    vec4 puff = texture(_SmokeBook, v_uv);
    float day = clamp(_PelwickDaylight, 0.0, 1.0);
    vec3 light = mix(vec3(1.0), mix(_PelwickNightTint.rgb, vec3(1.0), day), v_ambient);
    vec3 tone = v_group > 1.5 ? vec3(0.18, 0.17, 0.16) : vec3(0.42, 0.41, 0.40);
#ifdef PELWICK_STEAM
    // Where water boils off instead of wood burning, the smoke is pale steam.
    tone = mix(tone, vec3(0.9, 0.92, 0.94), clamp(_PelwickSmokeSteam, 0.0, 1.0));
#endif
    // The half-resolution pass blends by source alpha into transparent black and keeps alpha × alpha; drawing with the
    // square root of the coverage leaves the target holding colour × coverage and the coverage itself, as its
    // premultiplied composite reads it.
    float a = puff.a * clamp(v_alpha, 0.0, 1.0);
    float root = sqrt(max(a, 0.0));
    fragColor = vec4(tone * puff.rgb * light * root, root);
}
