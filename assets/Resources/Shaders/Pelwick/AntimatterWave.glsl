#shader Pelwick/AntimatterWave
// The in-rush of an antimatter bomb: a violet ring that closes on its centre as the progress runs from 0 to 1,
// with a faint glow behind it. Data: (corner -1..1, corner -1..1, progress).
#vertex
#include Shaders/Pelwick/Stages/DataVertex
#fragment
in vec4 v_data;
out vec4 fragColor;
void main()
{
    float r = length(v_data.xy);
    float p = clamp(v_data.z, 0.0, 1.0);
    float front = 1.0 - p;
    float ring = exp(-pow((r - front) / (0.06 + 0.08 * front), 2.0));
    float inside = r < front ? 0.18 * (1.0 - r / max(front, 0.001)) : 0.0;
    float fade = smoothstep(0.0, 0.1, p) * (1.0 - smoothstep(0.9, 1.0, p));
    float alpha = clamp((ring + inside) * fade, 0.0, 1.0) * step(r, 1.0);
    fragColor = vec4(mix(vec3(0.55, 0.2, 1.0), vec3(0.95, 0.85, 1.0), ring), alpha);
}
