#shader Pelwick/PelwickWorldPlanet
// A planet hanging in a world's sky: its picture (_WorldPlanet) times the vertex colour, its rim softened into the
// sky so the disc never shows a hard pixel edge, dimmed a little when the scene light falls.
uniform sampler2D _WorldPlanet;
uniform float _PelwickDaylight = 1.0;
#vertex
#include Shaders/Pelwick/Stages/UvColourVertex
#fragment
in vec2 v_uv;
in vec4 v_color;
out vec4 fragColor;
void main()
{
    vec4 picture = texture(_WorldPlanet, v_uv) * v_color;
    float r = length(v_uv * 2.0 - 1.0);
    float rim = 1.0 - smoothstep(0.96, 1.0, r);
    float light = mix(0.75, 1.0, clamp(_PelwickDaylight, 0.0, 1.0));
    fragColor = vec4(picture.rgb * light, picture.a * rim);
}
