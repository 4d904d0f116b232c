#shader Pelwick/PelwickCutSparks
// A cut or break spark as a streak along its flight: texture coordinate 1 is the corner (x across, y −1 at the head
// and +1 at the tail), the colour cools from hot to cool with the spark's progress (alpha), the tail fading out.
uniform vec4 _SparkHot = vec4(1.0, 0.95, 0.7, 1.0);
uniform vec4 _SparkCool = vec4(1.0, 0.25, 0.05, 1.0);
#vertex
layout(location = 0) in vec3 vertexPosition;
layout(location = 3) in vec4 vertexColor;
layout(location = 5) in vec2 vertexTexCoord2;
uniform mat4 _MatrixMVP;
out vec2 v_corner;
out vec4 v_color;
void main()
{
    v_corner = vertexTexCoord2;
    v_color = vertexColor;
    gl_Position = _MatrixMVP * vec4(vertexPosition, 1.0);
}
#fragment
in vec2 v_corner;
in vec4 v_color;
out vec4 fragColor;
void main()
{
    float across = 1.0 - smoothstep(0.3, 1.0, abs(v_corner.x));
    float along = 1.0 - (v_corner.y * 0.5 + 0.5);
    float life = 1.0 - clamp(v_color.a, 0.0, 1.0);
    fragColor = vec4(v_color.rgb, across * (0.2 + 0.8 * along) * life);
}
