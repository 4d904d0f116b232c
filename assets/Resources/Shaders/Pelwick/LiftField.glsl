#shader Pelwick/LiftField
// An anti-gravity beam: a pale shimmering band along the field, brightest on its axis and fading past its ends,
// with the noise drifting up through it so what it carries seems to float. Data: (along, across, length).
uniform sampler2D _FieldNoise;
uniform float _FieldClock = 0.0;
#vertex
#include Shaders/Pelwick/Stages/DataVertex
#fragment
in vec4 v_data;
out vec4 fragColor;
void main()
{
    float along = v_data.x, across = v_data.y, span = max(v_data.z, 0.001);
    float side = 1.0 - clamp(abs(across) / 6.5, 0.0, 1.0);
    float ends = clamp(min(along + 6.5, span + 6.5 - along) / 6.5, 0.0, 1.0);
    float n = texture(_FieldNoise, vec2(along * 0.011, across * 0.02 - _FieldClock * 0.05)).r;
    float m = texture(_FieldNoise, vec2(along * 0.023 + 0.37, across * 0.041 - _FieldClock * 0.11)).r;
    float shimmer = 0.55 + 0.45 * (n * 0.6 + m * 0.4);
    float body = side * side * ends * shimmer;
    float core = pow(side, 6.0) * ends;
    vec3 colour = mix(vec3(0.45, 0.85, 1.0), vec3(0.95, 1.0, 1.0), core);
    float alpha = clamp(0.42 * body + 0.35 * core, 0.0, 1.0);
    fragColor = vec4(colour, alpha);
}
