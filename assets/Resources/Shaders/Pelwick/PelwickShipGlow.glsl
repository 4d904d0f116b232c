#shader Pelwick/Ship Glow
// One soft round glow per lamp, added over the hull: a bright core and a halo whose reach grows with the
// night (the quad's size factor); alpha carries the lamp's brightness against the largest brightness.
uniform float _PelwickDaylight = 1.0;
uniform vec4 _PelwickNightTint = vec4(0.0, 0.0, 0.0, 1.0);
#vertex
#include Shaders/Pelwick/Stages/CornerShapeVertex
#fragment
in vec2 v_corner;
in vec4 v_color;
in vec2 v_shape;
out vec4 fragColor;
void main()
{
    float r = length(v_corner);
    float core = 1.0 - smoothstep(0.0, max(v_shape.x, 0.05), r);
    float halo = pow(max(0.0, 1.0 - r), 1.5) * v_shape.y;
    float strength = v_color.a * 2.5 * (core + 0.6 * halo);
    float night = clamp((0.78 - _PelwickDaylight) / 0.42, 0.0, 1.0);
    strength *= 0.35 + 0.65 * night;
    fragColor = vec4(v_color.rgb * strength, 1.0);
}
