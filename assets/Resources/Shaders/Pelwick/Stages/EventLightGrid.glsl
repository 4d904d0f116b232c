// The event lights' grid: explosions, lightning strikes and ship fires baked by the game into a 128 x 64 grid laid
// over the view and a quarter beyond it (_PelwickEventLightGridRect: origin x, y and 1 / size). Each cell holds its
// summed light s tone-mapped as s * 0.5 / (1 + 0.35 m), m the largest channel; the mapping is undone here.
uniform sampler2D _PelwickEventLightGrid;
uniform vec4 _PelwickEventLightGridRect = vec4(0.0, 0.0, 0.0, 0.0);
uniform float _PelwickEventLightCount = 0.0;
vec3 pelwickEventLight(vec2 world)
{
    if (_PelwickEventLightCount < 0.5)
    {
        return vec3(0.0);
    }
    vec2 uv = (world - _PelwickEventLightGridRect.xy) * _PelwickEventLightGridRect.zw;
    if (uv.x < 0.0 || uv.y < 0.0 || uv.x > 1.0 || uv.y > 1.0)
    {
        return vec3(0.0);
    }
    vec3 e = texture(_PelwickEventLightGrid, uv).rgb;
    float me = min(max(e.r, max(e.g, e.b)), 1.4);
    float m = me / max(0.5 - 0.35 * me, 0.01);
    return e * (1.0 + 0.35 * m) * 2.0;
}
