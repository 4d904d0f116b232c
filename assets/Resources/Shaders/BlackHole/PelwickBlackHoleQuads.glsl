#shader BlackHole/PelwickBlackHoleQuads
// The black hole's and the annihilation field's quads: the atlas texel tinted by the vertex colour, written as
// premultiplied colour whose alpha is scaled by the cover (texture coordinate z). With the premultiplied blend a
// cover of 0 adds the quad's light to what is behind it and a cover of 1 paints over it.
uniform sampler2D _MainTex;
#vertex
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec3 vertexTexCoord;
layout(location = 3) in vec4 vertexColor;
uniform mat4 _MatrixMVP;
out vec3 v_uv;
out vec4 v_color;
void main()
{
    v_uv = vertexTexCoord;
    v_color = vertexColor;
    gl_Position = _MatrixMVP * vec4(vertexPosition, 1.0);
}
#fragment
in vec3 v_uv;
in vec4 v_color;
out vec4 fragColor;
void main()
{
    vec4 t = texture(_MainTex, v_uv.xy) * v_color;
    float cover = clamp(v_uv.z, 0.0, 1.0);
    fragColor = vec4(t.rgb * t.a, t.a * cover);
}
