#shader Pelwick/Ship Glow
// One soft round glow per lamp, added over the hull: a bright core and a halo whose reach grows with the
// night (the quad's size factor); alpha carries the lamp's brightness against the largest brightness.
uniform float _PelwickDaylight = 1.0;
uniform vec4 _PelwickNightTint = vec4(0.0, 0.0, 0.0, 1.0);
#vertex
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 3) in vec4 vertexColor;
layout(location = 5) in vec2 vertexShape;
layout(location = 6) in vec2 vertexFigure;
uniform mat4 _MatrixMVP;
out vec2 v_corner;
out vec4 v_color;
out vec2 v_shape;
void main()
{
    v_corner = vertexTexCoord;
    v_color = vertexColor;
    v_shape = vertexShape;
    gl_Position = _MatrixMVP * vec4(vertexPosition, 1.0);
}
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
