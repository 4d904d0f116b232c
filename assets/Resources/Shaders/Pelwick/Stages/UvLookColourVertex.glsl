// The vertex stage of the flame quads (the fire on board, the jets of flame, the flamethrower's jet): texture
// coordinate 0 as the quad's place, texture coordinate 1 as its look, and the colour, passed on as they are.
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec4 vertexTexCoord;
layout(location = 3) in vec4 vertexColor;
layout(location = 5) in vec4 vertexTexCoord2;
uniform mat4 _MatrixMVP;
out vec2 v_uv;
out vec4 v_look;
out vec4 v_color;
void main()
{
    v_uv = vertexTexCoord.xy;
    v_look = vertexTexCoord2;
    v_color = vertexColor;
    gl_Position = _MatrixMVP * vec4(vertexPosition, 1.0);
}
