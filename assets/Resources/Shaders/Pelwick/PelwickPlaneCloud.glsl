#shader Pelwick/PlaneCloud
// The plane sky's soft vapour: the trail behind the aircraft and the squall's clouds and rain. The picture times the
// vertex colour (the cloud light and the cover), hazed towards "_Haze" as the vapour ages (second texture coordinate
// x: 0 fresh, up to 0.35 at the end of its life), dimmed by the scene's daylight where the material copies it, and
// written premultiplied. One texture read and a few multiplies: it stays cheap on a software renderer.
uniform sampler2D _MainTex;
uniform vec4 _Haze = vec4(1.0, 1.0, 1.0, 1.0);
uniform float _PelwickDaylight = 1.0;
uniform vec4 _PelwickNightTint = vec4(0.22, 0.26, 0.38, 1.0);
#vertex
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 3) in vec4 vertexColor;
layout(location = 5) in vec2 vertexTexCoord1;
uniform mat4 _MatrixMVP;
out vec2 v_uv;
out vec4 v_color;
out float v_age;
void main()
{
    v_uv = vertexTexCoord;
    v_color = vertexColor;
    v_age = vertexTexCoord1.x;
    gl_Position = _MatrixMVP * vec4(vertexPosition, 1.0);
}
#fragment
in vec2 v_uv;
in vec4 v_color;
in float v_age;
out vec4 fragColor;
void main()
{
    vec4 picture = texture(_MainTex, v_uv) * v_color;
    // Fresh vapour is already a little hazed; old vapour takes the haze whole.
    vec3 haze = mix(vec3(1.0), _Haze.rgb, 0.5 + 0.5 * clamp(v_age / 0.35, 0.0, 1.0));
    vec3 light = mix(_PelwickNightTint.rgb, vec3(1.0), clamp(_PelwickDaylight, 0.0, 1.0));
    vec3 lit = picture.rgb * haze * light;
    fragColor = vec4(lit * picture.a, picture.a);
}
