#shader Pelwick/PelwickWorldLightRays
// Shafts of sunlight under the sea. Each quad runs across the shaft in u and down it in v (0 at its top under the
// surface); its vertex colour already carries the shaft's brightness on every channel. The light adds to what is
// behind, brightest at the top and in the middle, fading to the shaft's foot and its sides.
#vertex
#include Shaders/Pelwick/Stages/UvColourVertex
#fragment
in vec2 v_uv;
in vec4 v_color;
out vec4 fragColor;
void main()
{
    float down = clamp(v_uv.y, 0.0, 1.0);
    float across = 1.0 - smoothstep(0.35, 1.0, abs(v_uv.x * 2.0 - 1.0));
    float glow = (1.0 - down) * (1.0 - down) * across;
    fragColor = vec4(v_color.rgb * glow, 0.0);
}
