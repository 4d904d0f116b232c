#shader Pelwick/PelwickStar
// A star: a tiny round glow at its screen place, sized and lit by its brightness, faded in by the night.
uniform float _StarAlpha = 0.0;
uniform vec4 _ScreenParams;
#vertex
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec4 vertexTexCoord;
out vec3 v_star;
void main()
{
    float size = 0.0075 * (0.45 + 0.55 * vertexTexCoord.z);
    vec2 offset = vertexTexCoord.xy * vec2(size * _ScreenParams.y / max(_ScreenParams.x, 1.0), size);
    v_star = vec3(vertexTexCoord.xy, vertexTexCoord.z);
    gl_Position = vec4(vertexPosition.xy + offset, 0.0, 1.0);
}
#fragment
in vec3 v_star;
out vec4 fragColor;
void main()
{
    float d = length(v_star.xy);
    float glow = clamp(1.0 - d, 0.0, 1.0);
    glow *= glow;
    float light = min(glow * (0.5 + v_star.z) * _StarAlpha * 1.4, 1.0);
    fragColor = vec4(vec3(0.92, 0.95, 1.0) * light, light);
}
