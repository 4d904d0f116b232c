// The vertex stage of the round shapes drawn in code (the lamps' glows, the world's own shapes): the quad's corner
// in its first texture coordinate, the colour, and the shape's figures in the second texture coordinate.
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 3) in vec4 vertexColor;
layout(location = 5) in vec2 vertexShape;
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
