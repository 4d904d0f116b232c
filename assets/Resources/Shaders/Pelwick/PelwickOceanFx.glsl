#shader Pelwick/PelwickOceanFx
// Foam patches (red 0) and splashes (red 1) in one material: foam is a soft speckled patch lying on the water,
// a splash a fan of spray rising from its base; both fade with the particle's alpha and the scene light.
uniform float _PelwickDaylight = 1.0;
uniform vec4 _PelwickNightTint = vec4(0.22, 0.26, 0.38, 1.0);
#vertex
#include Shaders/Pelwick/Stages/UvColourVertex
#fragment
in vec2 v_uv;
in vec4 v_color;
out vec4 fragColor;
float speckle(vec2 p)
{
    return fract(sin(dot(floor(p), vec2(12.9898, 78.233))) * 43758.5453);
}
void main()
{
    vec2 c = v_uv * 2.0 - 1.0;
    float foam = (1.0 - smoothstep(0.45, 1.0, length(c))) * (0.6 + 0.4 * speckle(v_uv * 18.0));
    float spray = (1.0 - smoothstep(0.2, 1.0, abs(c.x) / max(v_uv.y, 0.05))) * (1.0 - v_uv.y) * (0.55 + 0.45 * speckle(v_uv * 24.0));
    float shape = mix(foam, spray, v_color.r);
    float day = clamp(_PelwickDaylight, 0.0, 1.0);
    vec3 light = mix(_PelwickNightTint.rgb, vec3(1.0), day);
    fragColor = vec4(vec3(0.93, 0.97, 1.0) * light, clamp(shape, 0.0, 1.0) * clamp(v_color.a, 0.0, 1.0));
}
