#shader Pelwick/Stars
// A star: a tiny round glow at its clip-space place, sized and lit by its brightness (first texture channel), spread
// out from the place by its corner offset (second channel), shown as much as the night lets it ("_StarsShown").
uniform float _StarsShown = 0.0;
uniform vec4 _ScreenParams;
#vertex
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 5) in vec2 vertexTexCoord1;
out vec3 v_star;
void main()
{
    float brightness = clamp(vertexTexCoord.x, 0.0, 1.0);
    float size = 0.015 * (0.45 + 0.55 * brightness);
    vec2 corner = vertexTexCoord1 * 2.0;
    vec2 offset = corner * vec2(size * _ScreenParams.y / max(_ScreenParams.x, 1.0), size);
    v_star = vec3(corner, brightness);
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
    float light = min(glow * (0.5 + v_star.z) * clamp(_StarsShown, 0.0, 1.0) * 1.4, 1.0);
    fragColor = vec4(vec3(0.92, 0.95, 1.0) * light, light);
}
