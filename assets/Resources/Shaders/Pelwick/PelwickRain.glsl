#shader Pelwick/PelwickRain
// Rain over the whole screen from the streak picture: red holds the streaks, green each column's rank and blue its
// brightness, so as many columns rain as _RainCoverage asks for, the same ones first. The streaks lean by _RainSlope
// (across per unit down), fall with _RainClock and end at the sea: _RainView is the view's world rectangle (left,
// bottom, width, height), _SeaSurface the sea heights across it, placed by _SeaSurfaceRect (left, 1 / span, clip
// height of the lowest sea less a metre). PELWICK_RAIN_FAR_LAYER adds a finer, slower layer farther off. The lamp
// (_RainLamp: x, y, radius in screen heights, toggle) lights the drops near it.
uniform sampler2D _RainStreaks;
uniform sampler2D _SeaSurface;
uniform float _RainCoverage = 0.0;
uniform float _RainSlope = 0.0;
uniform float _RainClock = 0.0;
uniform vec4 _RainView = vec4(0.0, 0.0, 1.0, 1.0);
uniform vec4 _RainScreen = vec4(1.0, 1.0, 0.0, 0.0);
uniform vec4 _SeaSurfaceRect = vec4(0.0, 1.0, -1.0, 0.0);
uniform vec4 _RainLamp = vec4(0.0, 0.0, 1.0, 0.0);
uniform float _PelwickDaylight = 1.0;
uniform vec4 _PelwickNightTint = vec4(0.0, 0.0, 0.0, 1.0);
#vertex
layout(location = 0) in vec3 vertexPosition;
out vec2 v_clip;
void main()
{
    v_clip = vertexPosition.xy;
    gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
}
#fragment
in vec2 v_clip;
out vec4 fragColor;
float layer(vec2 p, float across, float down, float speed, float offset)
{
    vec2 uv = vec2((p.x + _RainSlope * p.y) * across + offset, p.y * down + _RainClock * speed);
    vec4 t = texture(_RainStreaks, uv);
    float rains = step(t.g, _RainCoverage - 0.001);
    return t.r * t.b * rains;
}
void main()
{
    if (v_clip.y < _SeaSurfaceRect.z)
    {
        discard;
    }
    vec2 world = _RainView.xy + (v_clip * 0.5 + 0.5) * _RainView.zw;
    float sea = texture(_SeaSurface, vec2((world.x - _SeaSurfaceRect.x) * _SeaSurfaceRect.y, 0.5)).r;
    if (world.y < sea)
    {
        discard;
    }
    float aspect = _RainScreen.x / max(_RainScreen.y, 1.0);
    vec2 p = vec2(v_clip.x * aspect, v_clip.y);
    float a = layer(p, 1.1, 0.45, 1.7, 0.0) * 0.55;
#if defined(PELWICK_RAIN_FAR_LAYER)
    a = max(a, layer(p, 2.3, 0.9, 1.1, 0.37) * 0.3);
#endif
    float day = clamp(_PelwickDaylight, 0.0, 1.0);
    vec3 colour = mix(vec3(0.30, 0.34, 0.42) + _PelwickNightTint.rgb * 0.3, vec3(0.82, 0.86, 0.92), day);
    if (_RainLamp.w > 0.5)
    {
        float d = length(gl_FragCoord.xy / max(_RainScreen.y, 1.0) - _RainLamp.xy) / max(_RainLamp.z, 1e-4);
        float lit = 1.0 - smoothstep(0.3, 1.0, d);
        colour = mix(colour, vec3(1.0, 0.95, 0.8), lit * 0.7);
        a *= 1.0 + lit;
    }
    fragColor = vec4(colour, clamp(a, 0.0, 1.0));
}
