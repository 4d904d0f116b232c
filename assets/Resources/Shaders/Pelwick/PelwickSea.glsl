#shader Pelwick/PelwickSea
// The sea: water coloured by depth below the local surface, a soft foam line at the crest and an edge one
// pixel wide where the crest band meets the sky. Without wave lines (PELWICK_SEA_PLAIN) the body is solid.
uniform float _PelwickDaylight = 1.0;
uniform vec4 _PelwickNightTint = vec4(0.22, 0.26, 0.38, 1.0);
uniform float _PelwickPixelSpan = 0.05;
uniform float _Opacity = 1.0;
uniform vec4 _ShallowColor = vec4(0.10, 0.42, 0.58, 1.0);
uniform vec4 _DeepColor = vec4(0.02, 0.12, 0.26, 1.0);
uniform vec4 _FoamColor = vec4(0.82, 0.91, 0.95, 1.0);
#vertex
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec4 vertexTexCoord;
uniform mat4 _MatrixMVP;
out vec4 v_lines;
out float v_y;
void main()
{
    v_lines = vertexTexCoord;
    v_y = vertexPosition.y;
    gl_Position = _MatrixMVP * vec4(vertexPosition, 1.0);
}
#fragment
in vec4 v_lines;
in float v_y;
out vec4 fragColor;
void main()
{
#ifdef PELWICK_SEA_PLAIN
    float depth = 0.5;
    float edge = 1.0;
#else
    float depth = v_lines.z - v_y;
    float edge = clamp(depth / max(_PelwickPixelSpan, 1e-4) + 0.5, 0.0, 1.0);
#endif
    float deep = clamp(depth / 30.0, 0.0, 1.0);
    vec3 water = mix(_ShallowColor.rgb, _DeepColor.rgb, sqrt(deep));
    float foam = (1.0 - smoothstep(0.0, 0.35, depth)) * 0.55;
    water = mix(water, _FoamColor.rgb, foam);
    float day = clamp(_PelwickDaylight, 0.0, 1.0);
    water *= mix(_PelwickNightTint.rgb * 0.6, vec3(1.0), day);
    fragColor = vec4(water, edge * _Opacity);
}
