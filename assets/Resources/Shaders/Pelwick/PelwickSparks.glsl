#shader Pelwick/PelwickSparks
// A tool spark or ember streak: texture coordinate 0 holds the place along the streak (0 tail, 1 head), across it
// (-1..1), the fade (1 new, 0 spent) and the kind (0 metal, 1 ember). Metal burns white to yellow and cools to
// orange; an ember glows orange-red. Drawn additively.
#vertex
#include Shaders/Pelwick/Stages/LookVertex
#fragment
in vec4 v_look;
out vec4 fragColor;
void main()
{
    float along = clamp(v_look.x, 0.0, 1.0);
    float across = 1.0 - smoothstep(0.35, 1.0, abs(v_look.y));
    float fade = clamp(v_look.z, 0.0, 1.0);
    vec3 metal = mix(vec3(1.0, 0.55, 0.15), vec3(1.0, 0.97, 0.8), fade);
    vec3 ember = mix(vec3(0.9, 0.25, 0.05), vec3(1.0, 0.6, 0.2), fade);
    vec3 colour = v_look.w > 0.5 ? ember : metal;
    float a = across * (0.25 + 0.75 * along) * fade;
    fragColor = vec4(colour, a);
}
