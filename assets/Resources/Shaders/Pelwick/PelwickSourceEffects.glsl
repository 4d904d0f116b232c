#shader Pelwick/Source Effects
// Effect sprites from the atlas. Every sprite carries in its colour the step back to its corner and alpha of the
// previous publication (red, green: x and y; blue: alpha; alpha: the alpha) and glides from there by the
// publication blend; sprites that do not glide carry no step. Its own attributes: sprites lit by the scene carry
// x 1, sprites with their own light (x 0) ignore the scene light; a newborn puff fades in as the blend passes from the phase at which it appeared
// (y, −1 for every other sprite) to 1.
uniform float _PelwickDaylight = 1.0;
uniform vec4 _PelwickNightTint = vec4(0.22, 0.26, 0.38, 1.0);
uniform float _SmokePublicationBlend = 1.0;
uniform sampler2D _MainTex;
#vertex
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 3) in vec4 vertexColor;
layout(location = 5) in vec2 vertexTexCoord2;
uniform mat4 _MatrixMVP;
out vec2 v_uv;
out vec2 v_attributes;
out float v_alpha;
void main()
{
    float blend = clamp(_SmokePublicationBlend, 0.0, 1.0);
    v_uv = vertexTexCoord;
    v_attributes = vertexTexCoord2;
    v_alpha = vertexColor.a + vertexColor.b * (1.0 - blend);
    vec2 at = vertexPosition.xy + vertexColor.rg * (1.0 - blend);
    gl_Position = _MatrixMVP * vec4(at, vertexPosition.z, 1.0);
}
#fragment
in vec2 v_uv;
in vec2 v_attributes;
in float v_alpha;
out vec4 fragColor;
void main()
{
    vec4 texel = texture(_MainTex, v_uv);
    float day = clamp(_PelwickDaylight, 0.0, 1.0);
    vec3 light = mix(mix(_PelwickNightTint.rgb, vec3(1.0), day), vec3(1.0), 1.0 - step(0.5, v_attributes.x));
    float phase = max(v_attributes.y, 0.0);
    float birth = clamp((_SmokePublicationBlend - phase) / max(1.0 - phase, 1e-3), 0.0, 1.0);
    float fade = mix(1.0, birth, step(0.0, v_attributes.y));
    fragColor = vec4(texel.rgb * light, texel.a * clamp(v_alpha, 0.0, 1.0) * fade);
}
