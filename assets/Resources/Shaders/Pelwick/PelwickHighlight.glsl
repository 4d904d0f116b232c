#shader Pelwick/PelwickHighlight
// A highlight mark on a hull point or tool source: a soft ring, filling with progress, pulsing for powered parts.
#vertex
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 3) in vec4 vertexColor;
layout(location = 5) in vec2 vertexSource;
uniform mat4 _MatrixMVP;
out vec2 v_corner;
out vec4 v_color;
out vec2 v_source;
void main()
{
    v_corner = vertexTexCoord;
    v_color = vertexColor;
    v_source = vertexSource;
    gl_Position = _MatrixMVP * vec4(vertexPosition, 1.0);
}
#fragment
in vec2 v_corner;
in vec4 v_color;
in vec2 v_source;
out vec4 fragColor;
void main()
{
    float r = length(v_corner);
    float ring = 1.0 - smoothstep(0.08, 0.2, abs(r - 0.75));
    float fill = (1.0 - smoothstep(0.55, 0.7, r)) * v_source.x * 0.6;
    float alpha = clamp(max(ring, fill), 0.0, 1.0) * (r < 1.0 ? 1.0 : 0.0);
    fragColor = vec4(v_color.rgb, alpha);
}
