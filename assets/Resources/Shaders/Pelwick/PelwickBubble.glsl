#shader Pelwick/PelwickBubble
// An air bubble rising through the water, from the bubble picture. With PELWICK_BUBBLE_VERTEX_EXPANSION every corner
// arrives at the bubble's centre with (angle, scale, 0, alpha) in its colour, and is placed here from its corner
// (texture coordinate 1): centre + corner.x × u + corner.y × w, u = scale (cos, −sin), w = scale (sin, cos).
uniform sampler2D _MainTex;
uniform float _PelwickDaylight = 1.0;
uniform vec4 _PelwickNightTint = vec4(0.0, 0.0, 0.0, 1.0);
uniform vec4 _PelwickLampSpot = vec4(0.0, 0.0, 1.0, 0.0);
#vertex
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 3) in vec4 vertexColor;
layout(location = 5) in vec2 vertexTexCoord2;
uniform mat4 _MatrixMVP;
out vec2 v_uv;
out float v_alpha;
void main()
{
    v_uv = vertexTexCoord;
    vec3 p = vertexPosition;
#ifdef PELWICK_BUBBLE_VERTEX_EXPANSION
    float angle = vertexColor.x;
    float s = vertexColor.y;
    vec2 u = s * vec2(cos(angle), -sin(angle));
    vec2 w = s * vec2(sin(angle), cos(angle));
    p.xy += vertexTexCoord2.x * u + vertexTexCoord2.y * w;
#endif
    v_alpha = vertexColor.a;
    gl_Position = _MatrixMVP * vec4(p, 1.0);
}
#fragment
in vec2 v_uv;
in float v_alpha;
out vec4 fragColor;
void main()
{
    vec4 texel = texture(_MainTex, v_uv);
    float day = clamp(_PelwickDaylight, 0.0, 1.0);
    vec3 light = mix(max(_PelwickNightTint.rgb, vec3(0.25)), vec3(1.0), day);
    fragColor = vec4(texel.rgb * light, clamp(texel.a * clamp(v_alpha, 0.0, 1.0) * 3.5, 0.0, 1.0));
}
