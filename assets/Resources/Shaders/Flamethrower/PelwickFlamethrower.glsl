#shader Flamethrower/PelwickFlamethrower
// The flamethrower's jet. Each quad carries its kind in look.z: 0 a flame tongue (fire flipbook, look = seed, heat,
// 0, book speed), 1 a soft glow in the vertex colour, 2 a smoke or fire puff (smoke flipbook, look = seed, thickness),
// 3 a segment of the burning stream (fire flipbook across the stream, colour red = tail and green = head opacity).
// Heat shifts the fire from deep orange to white-yellow.
uniform sampler2D _FireBook;
uniform sampler2D _SmokeBook;
uniform float _FlamethrowerClock = 0.0;
#vertex
#include Shaders/Pelwick/Stages/UvLookColourVertex
#fragment
in vec2 v_uv;
in vec4 v_look;
in vec4 v_color;
out vec4 fragColor;
vec4 fireFrame(float seed, float speed, vec2 uv)
{
    float frame = floor(fract(seed * 7.31 + _FlamethrowerClock * speed) * 32.0);
    vec2 cell = vec2(mod(frame, 4.0), floor(frame / 4.0));
    return texture(_FireBook, (cell + clamp(uv, 0.002, 0.998)) / vec2(4.0, 8.0));
}
vec3 heatTint(float heat)
{
    float h = clamp(heat, 0.0, 1.5);
    return mix(vec3(1.0, 0.42, 0.10), vec3(1.0, 0.93, 0.62), clamp(h - 0.3, 0.0, 1.0));
}
void main()
{
    float kind = floor(v_look.z + 0.5);
    if (kind < 0.5)
    {
        vec4 t = fireFrame(v_look.x, max(v_look.w, 0.5), vec2(v_uv.x, v_uv.y));
        fragColor = vec4(t.rgb * heatTint(v_look.y) * 1.2, t.a * v_color.a);
    }
    else if (kind < 1.5)
    {
        vec2 d = v_uv * 2.0 - 1.0;
        float fall = max(0.0, 1.0 - dot(d, d));
        fragColor = vec4(v_color.rgb, v_color.a * fall * fall);
    }
    else if (kind < 2.5)
    {
        float frame = floor(fract(v_look.x * 3.17 + _FlamethrowerClock * 0.35) * 16.0);
        vec2 cell = vec2(mod(frame, 4.0), floor(frame / 4.0));
        vec4 t = texture(_SmokeBook, (cell + clamp(v_uv, 0.002, 0.998)) / 4.0);
        float thick = clamp(v_look.y, 0.0, 1.0);
        fragColor = vec4(v_color.rgb * mix(0.8, 1.1, t.r), t.a * v_color.a * mix(0.6, 1.0, thick));
    }
    else
    {
        // Across the stream u runs 0..1; along it v grows from the nozzle.
        float across = abs(v_uv.x * 2.0 - 1.0);
        float body = smoothstep(1.0, 0.35, across);
        float along = fract(v_uv.y * 0.25 - _FlamethrowerClock * 2.3);
        vec4 t = fireFrame(v_look.x, 2.0, vec2(v_uv.x, along));
        float ends = mix(v_color.r, v_color.g * 1.5, clamp(v_uv.y, 0.0, 1.0));
        vec3 core = mix(heatTint(v_look.y), vec3(1.0, 0.98, 0.85), body * 0.5);
        fragColor = vec4(core * max(t.rgb, vec3(0.5)) * 1.15, clamp(body * max(t.a, 0.45) * v_color.a * max(ends, 0.25), 0.0, 1.0));
    }
}
