#shader Pelwick/PelwickGestureRing
// A marker on a hull point the hauler pulls: a thin ring whose colour grows redder with the pull.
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
    float r = length(v_uv * 2.0 - 1.0);
    float ring = 1.0 - smoothstep(0.0, 0.12, abs(r - 0.8));
    fragColor = vec4(mix(vec3(1.0), v_color.rgb, 0.8), ring * v_color.a);
}
