#shader Pelwick/PelwickSky
// The sky behind everything: a gradient from the horizon colour to the zenith colour over the screen.
uniform vec4 _SkyTop = vec4(0.30, 0.55, 0.85, 1.0);
uniform vec4 _SkyHorizon = vec4(0.72, 0.86, 0.95, 1.0);
#vertex
layout(location = 0) in vec3 vertexPosition;
out float v_t;
void main()
{
    v_t = vertexPosition.y * 0.5 + 0.5;
    gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
}
#fragment
in float v_t;
out vec4 fragColor;
void main()
{
    fragColor = vec4(mix(_SkyHorizon.rgb, _SkyTop.rgb, clamp(v_t, 0.0, 1.0)), 1.0);
}
