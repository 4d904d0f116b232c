#shader Pelwick/PlaneEffects
// The plane's own looks over the airframe (exhaust flames, afterburners, nozzle heat, vapour, spray, the propeller):
// the picture times the vertex colour, lit by the scene's daylight, written premultiplied so that each quad's cover
// (second texture coordinate) chooses between covering what lies behind (1) and adding its light to it (0).
uniform sampler2D _WorldPicture;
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
out float v_cover;
void main()
{
    v_uv = vertexTexCoord;
    v_color = vertexColor;
    v_cover = vertexTexCoord1.x;
    gl_Position = _MatrixMVP * vec4(vertexPosition, 1.0);
}
#fragment
in vec2 v_uv;
in vec4 v_color;
in float v_cover;
out vec4 fragColor;
void main()
{
    vec4 picture = texture(_WorldPicture, v_uv) * v_color;
    vec3 light = mix(_PelwickNightTint.rgb, vec3(1.0), clamp(_PelwickDaylight, 0.0, 1.0));
    // Glowing quads (low cover) keep their own light at night.
    vec3 lit = mix(picture.rgb, picture.rgb * light, v_cover);
    fragColor = vec4(lit * picture.a, picture.a * v_cover);
}
