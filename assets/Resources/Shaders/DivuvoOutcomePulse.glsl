#shader DivuvoOutcomePulse
// A feedback pulse where the simulation acted: a soft ring that widens and fades over its life. Texture coordinate 0
// is the corner (0..1), texture coordinate 1 the seed and the progress. Drawn additively.
#vertex
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 3) in vec4 vertexColor;
layout(location = 5) in vec2 vertexTexCoord2;
uniform mat4 _MatrixMVP;
out vec2 v_uv;
out vec2 v_data;
out vec4 v_color;
void main()
{
    v_uv = vertexTexCoord;
    v_data = vertexTexCoord2;
    v_color = vertexColor;
    gl_Position = _MatrixMVP * vec4(vertexPosition, 1.0);
}
#fragment
in vec2 v_uv;
in vec2 v_data;
in vec4 v_color;
out vec4 fragColor;
void main()
{
    float p = clamp(v_data.y, 0.0, 1.0);
    float r = length(v_uv * 2.0 - 1.0);
    float ring = 1.0 - smoothstep(0.0, 0.08 + 0.05 * p, abs(r - (0.55 + 0.4 * p)));
    fragColor = vec4(v_color.rgb, ring * v_color.a * (1.0 - p) * 0.22);
}
