#shader Pelwick/Silt Puff
// A soft, lumpy cloud of silt stirred up from the sea floor, lit like the floor it came from.
uniform float _PelwickDaylight = 1.0;
uniform vec4 _PelwickNightTint = vec4(0.22, 0.26, 0.38, 1.0);
uniform vec4 _Color = vec4(0.62, 0.54, 0.38, 1.0);
#vertex
#include Shaders/Pelwick/Stages/UvColourVertex
#fragment
in vec2 v_uv;
in vec4 v_color;
out vec4 fragColor;
float lump(vec2 p)
{
    return 0.5 + 0.25 * sin(p.x * 7.0 + v_color.g * 40.0) * sin(p.y * 5.0 - v_color.g * 23.0);
}
void main()
{
    vec2 c = v_uv * 2.0 - 1.0;
    float r = length(c) / (0.75 + 0.25 * lump(c));
    float body = 1.0 - smoothstep(0.35, 1.0, r);
    float day = clamp(_PelwickDaylight, 0.0, 1.0);
    vec3 light = mix(_PelwickNightTint.rgb, vec3(1.0), day);
    fragColor = vec4(_Color.rgb * light, body * clamp(v_color.a, 0.0, 1.0));
}
