#shader Pelwick/Source Effects
// Effect sprites from the atlas. A smoke sprite carries its corner of the previous publication as well and
// glides from there by the publication blend; other sprites carry the same corner twice. Sprites with their own
// light (green channel 1) ignore the scene light. A newborn puff (blue 1) fades in as the blend passes from the
// phase at which it appeared (red) to 1.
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
out vec4 v_color;
void main()
{
    v_uv = vertexTexCoord;
    v_color = vertexColor;
    vec2 at = mix(vertexTexCoord2, vertexPosition.xy, clamp(_SmokePublicationBlend, 0.0, 1.0));
    gl_Position = _MatrixMVP * vec4(at, vertexPosition.z, 1.0);
}
#fragment
in vec2 v_uv;
in vec4 v_color;
out vec4 fragColor;
void main()
{
    vec4 texel = texture(_MainTex, v_uv);
    float day = clamp(_PelwickDaylight, 0.0, 1.0);
    vec3 light = mix(mix(_PelwickNightTint.rgb, vec3(1.0), day), vec3(1.0), step(0.5, v_color.g));
    float birth = clamp((_SmokePublicationBlend - v_color.r) / max(1.0 - v_color.r, 1e-3), 0.0, 1.0);
    float fade = mix(1.0, birth, step(0.5, v_color.b));
    fragColor = vec4(texel.rgb * light, texel.a * clamp(v_color.a, 0.0, 1.0) * fade);
}
