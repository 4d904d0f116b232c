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
#include Shaders/Pelwick/Stages/FlameTongue
void main()
{
    vec4 tongue = FlameTongue(v_uv, v_look.x, v_look.y);
    fragColor = vec4(tongue.rgb, tongue.a * v_color.a);
}
