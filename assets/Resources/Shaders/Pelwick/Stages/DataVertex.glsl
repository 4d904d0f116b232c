// The vertex stage of the quads whose one four-float texture coordinate carries their whole look (the lift field's
// beam, the antimatter in-rush): passed on as it is.
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec4 vertexTexCoord;
uniform mat4 _MatrixMVP;
out vec4 v_data;
void main()
{
    v_data = vertexTexCoord;
    gl_Position = _MatrixMVP * vec4(vertexPosition, 1.0);
}
