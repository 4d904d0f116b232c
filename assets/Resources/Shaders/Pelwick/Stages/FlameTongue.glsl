// The colour of a flame tongue at (side -1..1, along 0..1) from the fire flipbook, its frame chosen on the effects
// clock from the seed and its tip leaning by lean. The shader declares _FireBook and _PelwickEffectsClock.
vec4 FlameTongue(vec2 uv, float lean, float seed)
{
    float along = clamp(uv.y, 0.0, 1.0);
    float side = uv.x * 0.5 + 0.5 - lean * along * along * 0.5;
    float frame = floor(fract(seed * 7.31 + _PelwickEffectsClock * 1.9) * 32.0);
    vec2 cell = vec2(mod(frame, 4.0), floor(frame / 4.0));
    vec4 t = texture(_FireBook, (cell + vec2(clamp(side, 0.0, 1.0), along)) / vec2(4.0, 8.0));
    return vec4(t.rgb * 1.15, t.a);
}
