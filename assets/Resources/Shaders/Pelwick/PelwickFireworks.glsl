#shader Pelwick/Fireworks
// The world's fireworks show: burst pictures and sparks from one mesh. A vertex carries the sheet coordinates and its
// strength, and for a burst picture its place over the burst's reach with how far the burst has opened and burnt away,
// so the picture opens from its centre and burns out from the centre outwards. Trails and sprites carry an opening of
// 9 and a burning of -9 and are drawn in full. The colour is added to what lies behind (premultiplied, alpha 0).
#vertex
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec4 vertexTexCoord0;
layout(location = 3) in vec4 vertexColor;
layout(location = 5) in vec4 vertexTexCoord1;
uniform mat4 _MatrixMVP;
out vec2 v_uv;
out float v_strength;
out vec4 v_shape;
out vec4 v_color;
void main()
{
    v_uv = vertexTexCoord0.xy;
    v_strength = vertexTexCoord0.z;
    v_shape = vertexTexCoord1;
    v_color = vertexColor;
    gl_Position = _MatrixMVP * vec4(vertexPosition, 1.0);
}
#fragment
uniform sampler2D _MainTex;
in vec2 v_uv;
in float v_strength;
in vec4 v_shape;
in vec4 v_color;
out vec4 fragColor;
void main()
{
    vec4 picture = texture(_MainTex, v_uv);
    float d = length(v_shape.xy);
    float opened = 1.0 - smoothstep(v_shape.z - 0.25, v_shape.z, d);
    float kept = smoothstep(v_shape.w - 0.12, v_shape.w + 0.12, d);
    float a = picture.a * opened * kept * v_color.a;
    fragColor = vec4(picture.rgb * v_color.rgb * a * v_strength, 0.0);
}
