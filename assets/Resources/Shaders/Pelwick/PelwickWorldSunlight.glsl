#shader Pelwick/PelwickWorldSunlight
// Sunlight in a world's shallows, added over the floor: caustic strips along the bed (two layers of the caustic book
// drifting over its loop, faded towards the strip's top edge) and shafts from the surface (the shaft book, drifting
// slowly across, fading with depth). Mode in the third coordinate: 0 caustic, 1 shaft; its y is the strength.
uniform mat4 _MatrixMVP;
uniform sampler2D _SunCaustics;
uniform sampler2D _SunShafts;
uniform float _SunClock = 0.0;
uniform float _SunCausticLoop = 6.0;
uniform vec4 _SunCausticTint = vec4(0.8, 1.0, 0.95, 1.0);
uniform vec4 _SunShaftTint = vec4(0.85, 1.0, 0.96, 1.0);
uniform float _PelwickDaylight = 1.0;
#vertex
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec4 vertexTexCoord;
layout(location = 6) in vec4 vertexTexCoord2;
out vec4 v_data;
out vec4 v_mode;
void main()
{
    v_data = vertexTexCoord;
    v_mode = vertexTexCoord2;
    gl_Position = _MatrixMVP * vec4(vertexPosition, 1.0);
}
#fragment
in vec4 v_data;
in vec4 v_mode;
out vec4 fragColor;
void main()
{
    float day = clamp(_PelwickDaylight, 0.0, 1.0);
    float strength = v_mode.y * day;
    if (v_mode.x < 0.5)
    {
        float t = fract(_SunClock / max(_SunCausticLoop, 0.5)) * 6.283;
        vec2 uv = v_data.xy;
        float a = texture(_SunCaustics, uv + vec2(0.05 * sin(t), 0.04 * cos(t))).r;
        float b = texture(_SunCaustics, uv * 1.37 + vec2(0.31 - 0.04 * cos(t), 0.17 + 0.05 * sin(t))).r;
        float edge = clamp(1.0 - v_data.z, 0.0, 1.0);
        fragColor = vec4(_SunCausticTint.rgb, min(a, b) * 1.6 * strength * edge);
        return;
    }
    vec2 uv = vec2(v_data.x + _SunClock * 0.004, v_data.y);
    float s = texture(_SunShafts, uv).a;
    fragColor = vec4(_SunShaftTint.rgb, s * strength * (0.3 + 0.7 * v_data.y));
}
