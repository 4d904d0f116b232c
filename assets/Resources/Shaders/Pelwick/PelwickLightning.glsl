#shader Pelwick/PelwickLightning
// A lightning bolt: a white-hot core inside a blue glow across the strip, fading over the bolt's life and
// flickering along it by its seed.
uniform mat4 _MatrixMVP;
#vertex
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec4 vertexTexCoord;
layout(location = 5) in vec2 vertexTexCoord1;
out vec4 v_attr;
out vec2 v_seed;
void main()
{
    v_attr = vertexTexCoord;
    v_seed = vertexTexCoord1;
    // Far bolts draw in screen space, where the pipeline hands an identity view.
    gl_Position = _MatrixMVP * vec4(vertexPosition, 1.0);
}
#fragment
in vec4 v_attr;
in vec2 v_seed;
out vec4 fragColor;
void main()
{
    float across = abs(v_attr.x);
    float core = 1.0 - smoothstep(0.0, 0.35, across);
    float glow = 1.0 - across;
    float flicker = 0.8 + 0.2 * fract(sin(v_seed.x * 91.7 + floor(v_seed.y) * 12.9) * 4375.5);
    float life = clamp(v_attr.z, 0.0, 1.0);
    vec3 colour = mix(vec3(0.55, 0.68, 1.0) * glow, vec3(1.0), core);
    float a = clamp((core + glow * 0.6) * life * flicker, 0.0, 1.0);
    fragColor = vec4(colour * a, a);
}
