#shader Pelwick/PelwickJetFlame
// A jet of flame from the fire flipbook: texture coordinate 0 x across (-1..1), y from the nozzle (0) to the tip (1);
// texture coordinate 1 x is the seed. Drawn additively.
uniform sampler2D _FireBook;
uniform float _PelwickEffectsClock = 0.0;
#vertex
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec4 vertexTexCoord;
layout(location = 3) in vec4 vertexColor;
layout(location = 5) in vec4 vertexTexCoord2;
uniform mat4 _MatrixMVP;
out vec2 v_uv;
out float v_seed;
out vec4 v_color;
void main()
{
    v_uv = vertexTexCoord.xy;
    v_seed = vertexTexCoord2.x;
    v_color = vertexColor;
    gl_Position = _MatrixMVP * vec4(vertexPosition, 1.0);
}
#fragment
in vec2 v_uv;
in float v_seed;
in vec4 v_color;
out vec4 fragColor;
void main()
{
    float frame = floor(fract(v_seed * 5.7 + _PelwickEffectsClock * 3.0) * 32.0);
    vec2 cell = vec2(mod(frame, 4.0), floor(frame / 4.0));
    vec2 uv = (cell + vec2(v_uv.x * 0.5 + 0.5, clamp(v_uv.y, 0.0, 1.0))) / vec2(4.0, 8.0);
    vec4 texel = texture(_FireBook, uv);
    float a = texel.a * v_color.a;
    fragColor = vec4(texel.rgb, a);
}
