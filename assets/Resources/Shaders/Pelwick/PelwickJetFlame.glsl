#shader Pelwick/PelwickJetFlame
// A jet of flame from the fire flipbook: texture coordinate 0 x across (-1..1), y from the nozzle (0) to the tip (1);
// texture coordinate 1 x is the seed (the look's x). Drawn additively.
uniform sampler2D _FireBook;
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
    float frame = floor(fract(v_look.x * 5.7 + _PelwickEffectsClock * 3.0) * 32.0);
    vec2 cell = vec2(mod(frame, 4.0), floor(frame / 4.0));
    vec2 uv = (cell + vec2(v_uv.x * 0.5 + 0.5, clamp(v_uv.y, 0.0, 1.0))) / vec2(4.0, 8.0);
    vec4 texel = texture(_FireBook, uv);
    float a = texel.a * v_color.a;
    fragColor = vec4(texel.rgb, a);
}
