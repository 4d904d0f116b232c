// The vertex stage of the quads that carry one texture coordinate and a colour (the gesture and smash rings, the
// ocean effects, the silt puffs): both passed on as they are.
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 3) in vec4 vertexColor;
uniform mat4 _MatrixMVP;
out vec2 v_uv;
out vec4 v_color;
void main()
{
    v_uv = vertexTexCoord;
    v_color = vertexColor;
    gl_Position = _MatrixMVP * vec4(vertexPosition, 1.0);
}
