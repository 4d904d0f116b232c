// A fireball's colour and coverage at uv of its cell: the explosion flipbook's frame for the progress p, its billows
// from the atlas variant, mist paler and sodium yellower (kind 1 fire, 2 mist, 3 sodium), a white flash at the start
// and the scene light on the smoke it turns into. The shader declares _ExplosionBook, _ExplosionAtlas,
// _PelwickDaylight and _PelwickNightTint.
vec4 Fireball(vec2 uv, float variant, float kind, float p)
{
    float frame = min(floor(p * 16.0), 15.0);
    vec2 cell = vec2(mod(frame, 4.0), floor(frame / 4.0));
    vec4 book = texture(_ExplosionBook, (cell + uv) / 4.0);
    vec2 vcell = vec2(mod(variant, 2.0), floor(variant / 2.0));
    vec4 detail = texture(_ExplosionAtlas, (vcell + uv) / 2.0);
    vec3 colour = book.rgb * mix(vec3(1.0), detail.rgb * 1.4, 0.35);
    float a = book.a * mix(1.0, detail.a, 0.5);
    if (kind > 1.5 && kind < 2.5)
    {
        colour = mix(vec3(0.85, 0.9, 0.95), colour, 0.15);
    }
    else if (kind > 2.5)
    {
        colour *= vec3(1.1, 1.0, 0.55);
    }
    float flash = 1.0 - smoothstep(0.0, 0.12, p);
    colour = mix(colour, vec3(1.0, 0.97, 0.85), flash * 0.8);
    float day = clamp(_PelwickDaylight, 0.0, 1.0);
    colour = mix(colour, colour * mix(_PelwickNightTint.rgb, vec3(1.0), day), smoothstep(0.45, 1.0, p));
    a *= 1.0 - smoothstep(0.75, 1.0, p);
    return vec4(colour, clamp(a, 0.0, 1.0));
}
