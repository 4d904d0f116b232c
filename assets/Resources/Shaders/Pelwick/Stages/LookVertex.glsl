// The vertex stage of the quads whose one texture coordinate carries their whole look (the ripples, the sparks):
// passed on as it is.
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec4 vertexTexCoord;
uniform mat4 _MatrixMVP;
out vec4 v_look;
void main()
{
    v_look = vertexTexCoord;
    gl_Position = _MatrixMVP * vec4(vertexPosition, 1.0);
}
