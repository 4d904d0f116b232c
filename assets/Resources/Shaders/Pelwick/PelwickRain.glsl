#shader Pelwick/PelwickRain
// Rain over the whole screen: thin streaks in hashed columns falling with the clock, slanted by the wind
// (_Rain.y), as many and as strong as the downpour (_Rain.x), dimmed at night. Drops end at the sea: _RainView
// is the view's world rectangle (left, bottom, width, height) and _SeaSurface the sea heights across it, with
// _SeaSurfaceRect (left, 1 / span) placing the strip; a zero-height view means no strip yet.
uniform vec4 _Rain = vec4(0.0, 0.0, 0.0, 0.0);
uniform vec4 _RainView = vec4(0.0, 0.0, 0.0, 0.0);
uniform vec4 _SeaSurfaceRect = vec4(0.0, 0.0, -1.0, 0.0);
uniform sampler2D _SeaSurface;
uniform vec4 _ScreenParams;
uniform float _PelwickDaylight = 1.0;
#vertex
layout(location = 0) in vec3 vertexPosition;
out vec2 v_screen;
void main()
{
    v_screen = vertexPosition.xy;
    gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
}
#fragment
in vec2 v_screen;
out vec4 fragColor;
float hash(float n) { return fract(sin(n * 12.9898) * 43758.5453); }
void main()
{
    if (_RainView.w > 0.0) {
        vec2 world = _RainView.xy + (v_screen * 0.5 + 0.5) * _RainView.zw;
        float sea = texture(_SeaSurface, vec2((world.x - _SeaSurfaceRect.x) * _SeaSurfaceRect.y, 0.5)).r;
        if (world.y < sea) {
            fragColor = vec4(0.0);
            return;
        }
    }
    float aspect = _ScreenParams.x / max(_ScreenParams.y, 1.0);
    vec2 p = vec2(v_screen.x * aspect, v_screen.y);
    p.x += p.y * 0.35 * _Rain.y;
    float a = 0.0;
    for (int layer = 0; layer < 3; layer++) {
        float columns = 60.0 + 40.0 * float(layer);
        float x = p.x * columns;
        float column = floor(x);
        float seed = hash(column + 17.0 * float(layer));
        if (seed > _Rain.x * 0.9 + 0.05) continue;
        float speed = 2.2 + seed * 1.5 + float(layer) * 0.4;
        float y = fract(p.y * 0.8 + _Rain.z * speed + seed * 7.0);
        float streak = smoothstep(0.0, 0.02, y) * (1.0 - smoothstep(0.05, 0.09, y));
        float across = 1.0 - smoothstep(0.05, 0.2, abs(fract(x) - 0.5));
        a = max(a, streak * across * (0.5 - 0.12 * float(layer)));
    }
    vec3 colour = mix(vec3(0.35, 0.40, 0.48), vec3(0.80, 0.85, 0.92), clamp(_PelwickDaylight, 0.0, 1.0));
    fragColor = vec4(colour, a * clamp(_Rain.x * 1.5, 0.0, 1.0));
}
