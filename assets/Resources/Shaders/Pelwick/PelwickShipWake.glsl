#shader Pelwick/PelwickShipWake
// Wake bubbles and the foam they open into at the surface, fading with age and lit by the scene light.
uniform sampler2D _MainTex;
uniform float _PelwickDaylight = 1.0;
uniform vec4 _PelwickNightTint = vec4(0.22, 0.26, 0.38, 1.0);
#vertex
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 5) in vec2 vertexLook;
uniform mat4 _MatrixMVP;
out vec2 v_uv;
out vec2 v_look;
void main()
{
    v_uv = vertexTexCoord;
    v_look = vertexLook;
    gl_Position = _MatrixMVP * vec4(vertexPosition, 1.0);
}
#fragment
in vec2 v_uv;
in vec2 v_look;
out vec4 fragColor;
void main()
{
    vec4 bubble = texture(_MainTex, v_uv);
    float day = clamp(_PelwickDaylight, 0.0, 1.0);
    vec3 light = mix(_PelwickNightTint.rgb, vec3(1.0), day);
    float foam = v_look.y;
    float alpha = mix(bubble.a, smoothstep(1.0, 0.2, length(v_uv * 2.0 - 1.0)) * 0.8, foam) * v_look.x;
    fragColor = vec4(bubble.rgb * light, alpha);
}
