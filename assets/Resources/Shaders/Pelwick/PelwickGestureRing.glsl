#shader Pelwick/PelwickGestureRing
// A marker on a hull point the hauler pulls: a thin ring whose colour grows redder with the pull.
#vertex
#include Shaders/Pelwick/Stages/UvColourVertex
#fragment
in vec2 v_uv;
in vec4 v_color;
out vec4 fragColor;
void main()
{
    float r = length(v_uv * 2.0 - 1.0);
    float ring = 1.0 - smoothstep(0.0, 0.12, abs(r - 0.8));
    fragColor = vec4(mix(vec3(1.0), v_color.rgb, 0.8), ring * v_color.a);
}
