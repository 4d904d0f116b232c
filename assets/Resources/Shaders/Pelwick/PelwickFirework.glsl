#shader Pelwick/PelwickFirework
// A firework spark: a hot white core inside its colour, fading with the alpha the presenter gives it.
#vertex
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 3) in vec4 vertexColor;
uniform mat4 _MatrixMVP;
out vec2 v_corner;
out vec4 v_color;
void main()
{
    v_corner = vertexTexCoord;
    v_color = vertexColor;
    gl_Position = _MatrixMVP * vec4(vertexPosition, 1.0);
}
#fragment
in vec2 v_corner;
in vec4 v_color;
out vec4 fragColor;
void main()
{
    float r = length(v_corner);
    float glow = pow(max(0.0, 1.0 - r), 1.6);
    float core = 1.0 - smoothstep(0.0, 0.35, r);
    vec3 colour = mix(v_color.rgb, vec3(1.0), core * 0.7);
    fragColor = vec4(colour * glow * v_color.a * 1.4, 1.0);
}
