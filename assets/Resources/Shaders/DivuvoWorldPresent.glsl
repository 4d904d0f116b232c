#shader DivuvoWorldPresent
// The world drawn off-screen at a reduced size, stretched over the whole screen. A light unsharp mask brings back
// some of the edge contrast the bilinear stretch softens; 0 shows the plain stretch.
uniform float _WorldPresentSharpness = 0.0;
#vertex
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
out vec2 v_uv;
void main()
{
    v_uv = vertexTexCoord;
    gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
}
#fragment
in vec2 v_uv;
out vec4 fragColor;
uniform sampler2D _MainTex;
void main()
{
    vec2 texel = 1.0 / vec2(textureSize(_MainTex, 0));
    vec4 centre = texture(_MainTex, v_uv);
    vec4 around = texture(_MainTex, v_uv + vec2(texel.x, 0.0)) + texture(_MainTex, v_uv - vec2(texel.x, 0.0))
        + texture(_MainTex, v_uv + vec2(0.0, texel.y)) + texture(_MainTex, v_uv - vec2(0.0, texel.y));
    float k = clamp(_WorldPresentSharpness, 0.0, 1.0) * 0.5;
    vec3 sharpened = centre.rgb + (centre.rgb - around.rgb * 0.25) * k;
    fragColor = vec4(clamp(sharpened, 0.0, 1.0), 1.0);
}
