#shader Pelwick/PelwickFlameQuads
// A flame tongue from the fire flipbook. Texture coordinate 0: x is the mirrored side (-1..1) and y runs from the
// root (0) to the tip (1); texture coordinate 1 carries the wind lean, the seed and the ship slot. The frame runs on
// the effects clock from the seed, and the tip leans with the wind. Drawn additively (the alpha weighs the colour).
uniform sampler2D _FireBook;
uniform float _FlameWindLean = 0.35;
uniform float _PelwickEffectsClock = 0.0;
#vertex
#include Shaders/Pelwick/Stages/UvLookColourVertex
#fragment
in vec2 v_uv;
in vec4 v_look;
in vec4 v_color;
out vec4 fragColor;
void main()
{
    float along = clamp(v_uv.y, 0.0, 1.0);
    float side = v_uv.x * 0.5 + 0.5 - v_look.x * along * along * 0.5;
    float frame = floor(fract(v_look.y * 7.31 + _PelwickEffectsClock * 1.9) * 32.0);
    vec2 cell = vec2(mod(frame, 4.0), floor(frame / 4.0));
    vec2 uv = (cell + vec2(clamp(side, 0.0, 1.0), along)) / vec2(4.0, 8.0);
    vec4 texel = texture(_FireBook, uv);
    float a = texel.a * v_color.a;
    fragColor = vec4(texel.rgb * 1.15, a);
}
