#shader Pelwick/PelwickCloud
// A cloud in screen space: a soft heap of billows cut from the detail noise frame it was given, flat-ish at the
// foot, white by day and greyed as the storm lowers its light (the darkening: 1 clear … 0.16 darkest), taken down to the night tint as the daylight goes.
uniform sampler2D _CloudNoise;
uniform vec4 _ScreenParams;
uniform float _PelwickDaylight = 1.0;
uniform vec4 _PelwickNightTint = vec4(0.22, 0.26, 0.38, 1.0);
uniform float _CloudDarkening = 1.0;
uniform vec4 _CloudBillow = vec4(0.5, 0.0, 0.0, 0.0);
uniform vec4 _CloudHaze = vec4(0.70, 0.82, 0.92, 0.35);
#vertex
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 5) in vec4 vertexTexCoord1;
layout(location = 6) in vec2 vertexTexCoord2;
out vec2 v_atlas;
out vec4 v_attr;
out vec2 v_corner;
void main()
{
    v_atlas = vertexTexCoord;
    v_attr = vertexTexCoord1;
    v_corner = vertexTexCoord2;
    // The quad is laid out for a square screen (x = its half width); its height follows the screen's aspect.
    float halfHeight = vertexTexCoord1.x * 0.5;
    float aspect = _ScreenParams.x / max(_ScreenParams.y, 1.0);
    vec2 p = vertexPosition.xy;
    p.y += vertexTexCoord2.y * halfHeight * (aspect - 1.0);
    gl_Position = vec4(p, 0.0, 1.0);
}
#fragment
in vec2 v_atlas;
in vec4 v_attr;
in vec2 v_corner;
out vec4 fragColor;
void main()
{
    vec2 c = v_corner;
    float seed = v_attr.w;
    // Three overlapping lobes make the heap; the noise frays its edge into billows.
    float lobes = max(max(
        1.0 - length((c - vec2(-0.42, -0.15 + 0.2 * seed)) * vec2(1.9, 1.55)),
        1.0 - length((c - vec2(0.38, -0.2)) * vec2(1.8, 1.7))),
        1.0 - length((c - vec2(0.0, 0.12 + 0.15 * seed)) * vec2(1.55, 1.25)));
    float n = texture(_CloudNoise, v_atlas).r;
    float fray = clamp(_CloudBillow.x, 0.0, 1.0) * 0.6 + 0.15;
    float shape = lobes - (n - 0.5) * fray;
    float foot = smoothstep(-1.0, -0.55, c.y);
    float alpha = smoothstep(0.0, 0.22, shape) * foot;
    float shade = mix(0.84, 1.0, clamp(c.y * 0.5 + 0.5 + (n - 0.5) * 0.4, 0.0, 1.0));
    vec3 day = vec3(shade) * (0.3 + 0.7 * clamp(_CloudDarkening, 0.0, 1.0));
    day = mix(day, _CloudHaze.rgb, v_attr.y * _CloudHaze.a);
    float light = clamp(_PelwickDaylight, 0.0, 1.0);
    vec3 night = _PelwickNightTint.rgb * 0.55 * shade;
    vec3 colour = mix(night, day, light);
    fragColor = vec4(colour, alpha * (1.0 - 0.35 * v_attr.y) * 0.92);
}
