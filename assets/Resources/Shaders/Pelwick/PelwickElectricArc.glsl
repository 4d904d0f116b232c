#shader Pelwick/PelwickElectricArc
// One segment of an electric arc: a white core with a blue glow across it (texture coordinate 0 x runs 0..1 across).
uniform float _PelwickEffectsClock = 0.0;
#vertex
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec4 vertexTexCoord;
uniform mat4 _MatrixMVP;
out vec4 v_uv;
void main()
{
    v_uv = vertexTexCoord;
    gl_Position = _MatrixMVP * vec4(vertexPosition, 1.0);
}
#fragment
in vec4 v_uv;
out vec4 fragColor;
void main()
{
    float d = abs(v_uv.x * 2.0 - 1.0);
    float core = 1.0 - smoothstep(0.0, 0.25, d);
    float glow = (1.0 - smoothstep(0.1, 1.0, d)) * (0.6 + 0.4 * sin(_PelwickEffectsClock * 40.0 + v_uv.y * 3.0));
    vec3 colour = mix(vec3(0.45, 0.65, 1.0), vec3(1.0), core);
    float a = clamp(core + glow * 0.6, 0.0, 1.0);
    fragColor = vec4(colour, a);
}
