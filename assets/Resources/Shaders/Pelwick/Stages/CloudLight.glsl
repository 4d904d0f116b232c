// A painted cloud's colour and coverage under the scene's light: the storm shade of its look (x, 1 clear … dark)
// darkens it, the haze share of its distance (y) takes it toward the haze colour and thins it, the daylight takes it
// down to the night tint and the ship lamp's spot lightens it; `grain` scales the day colour (1 for a plain cloud).
// The shader declares _CloudHaze, _PelwickDaylight, _PelwickNightTint and _PelwickLampSpot. The lamp's spot is the
// PELWICK_LAMP variant, in only while the lamp is on: the software rasteriser would run a branch on it for every pixel.
vec4 LitCloud(vec4 cloud, vec4 look, float grain)
{
    float shade = clamp(look.x, 0.0, 1.0);
    float haze = clamp(look.y, 0.0, 1.0);
    vec3 day = cloud.rgb * (0.28 + 0.72 * shade) * grain;
    day = mix(day, _CloudHaze.rgb * (0.35 + 0.65 * shade), haze * 0.8);
    vec3 night = cloud.rgb * (0.12 + 0.55 * _PelwickNightTint.rgb) * (0.4 + 0.6 * shade);
    vec3 colour = mix(night, day, clamp(_PelwickDaylight, 0.0, 1.0));
#if defined(PELWICK_LAMP)
    float d = length(gl_FragCoord.xy - _PelwickLampSpot.xy) / max(_PelwickLampSpot.z, 1.0);
    colour = min(colour + (1.0 - smoothstep(0.4, 1.0, d)) * 0.25, vec3(1.0));
#endif
    return vec4(colour, cloud.a * (1.0 - haze * _CloudHaze.a));
}
