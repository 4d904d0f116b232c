#shader Pelwick/Clouds
// A painted cloud of the atlas in clip space. The look carries the storm shade (1 clear … dark), the haze share of
// its distance, the billow clock and a per-cloud random; far clouds take the haze colour and lose some alpha; the
// scene's daylight takes the cloud down to the night tint, and the ship lamp's spot lightens it.
uniform sampler2D _CloudAtlas;
uniform vec4 _CloudHaze = vec4(0.78, 0.90, 0.96, 0.35);
uniform float _PelwickDaylight = 1.0;
uniform vec4 _PelwickNightTint = vec4(0.0, 0.0, 0.0, 1.0);
uniform vec4 _PelwickLampSpot = vec4(0.0, 0.0, 1.0, 0.0);
#vertex
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 5) in vec4 vertexTexCoord1;
layout(location = 6) in vec2 vertexTexCoord2;
out vec2 v_atlas;
out vec4 v_look;
void main()
{
    v_atlas = vertexTexCoord;
    v_look = vertexTexCoord1;
    gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
}
#fragment
in vec2 v_atlas;
in vec4 v_look;
out vec4 fragColor;
void main()
{
    vec4 cloud = texture(_CloudAtlas, v_atlas);
    float shade = clamp(v_look.x, 0.0, 1.0);
    float haze = clamp(v_look.y, 0.0, 1.0);
    vec3 day = cloud.rgb * (0.28 + 0.72 * shade);
    day = mix(day, _CloudHaze.rgb * (0.35 + 0.65 * shade), haze * 0.8);
    vec3 night = cloud.rgb * (0.12 + 0.55 * _PelwickNightTint.rgb) * (0.4 + 0.6 * shade);
    vec3 colour = mix(night, day, clamp(_PelwickDaylight, 0.0, 1.0));
    if (_PelwickLampSpot.w > 0.5)
    {
        float d = length(gl_FragCoord.xy - _PelwickLampSpot.xy) / max(_PelwickLampSpot.z, 1.0);
        colour = min(colour + (1.0 - smoothstep(0.4, 1.0, d)) * 0.25, vec3(1.0));
    }
    fragColor = vec4(colour, cloud.a * (1.0 - haze * _CloudHaze.a));
}
