#shader Pelwick/PelwickHelicopterGlow
// The helicopter's lights: the picture's shape drawn as light in the vertex colour. The vertex alpha is the cover:
// 0 adds pure light (beacons, sparks), 1 covers what is behind like paint (flames), and values between mix the two.
// Drawn premultiplied.
uniform sampler2D _WorldPicture;
#vertex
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
#fragment
in vec2 v_uv;
in vec4 v_color;
out vec4 fragColor;
void main()
{
    float shape = texture(_WorldPicture, v_uv).a;
    fragColor = vec4(v_color.rgb * shape, shape * clamp(v_color.a, 0.0, 1.0));
}
