#shader Pelwick/PelwickRipple
// A ring on the sea where a bubble broke the surface: texture coordinate 0 holds the corner (-1..1 both ways) and the
// age fraction; the ring widens and fades as it ages, lit by the scene.
uniform float _PelwickDaylight = 1.0;
uniform vec4 _PelwickNightTint = vec4(0.22, 0.26, 0.38, 1.0);
#vertex
#include Shaders/Pelwick/Stages/LookVertex
#fragment
in vec4 v_look;
out vec4 fragColor;
void main()
{
    float t = clamp(v_look.z, 0.0, 1.0);
    float r = length(v_look.xy);
    float ring = 1.0 - smoothstep(0.0, 0.18, abs(r - (0.35 + 0.6 * t)));
    float day = clamp(_PelwickDaylight, 0.0, 1.0);
    vec3 light = mix(_PelwickNightTint.rgb, vec3(1.0), day);
    fragColor = vec4(vec3(0.9, 0.96, 1.0) * light, ring * (1.0 - t) * 0.8);
}
