#shader Pelwick/PelwickSmashRing
// The reach of a smash being charged: a ring at the quad's edge, red while charging and green at full charge.
#vertex
#include Shaders/Pelwick/Stages/UvColourVertex
#fragment
in vec2 v_uv;
in vec4 v_color;
out vec4 fragColor;
void main()
{
    float r = length(v_uv * 2.0 - 1.0);
    float w = fwidth(r) * 2.0 + 0.01;
    float ring = 1.0 - smoothstep(0.0, w, abs(r - 0.97));
    fragColor = vec4(v_color.rgb, ring * v_color.a);
}
