#shader Pelwick/PelwickWorldPicture
// Pictures placed in the world (the helicopter, its parcels, birds): the picture set as _WorldPicture times the
// vertex colour, lit like the ship by the scene light (daylight mixes towards the night tint) and the lamp's spot.
uniform sampler2D _WorldPicture;
uniform float _PelwickDaylight = 1.0;
uniform vec4 _PelwickNightTint = vec4(0.0, 0.0, 0.0, 1.0);
// The lamp's spot: x, y and radius in camera pixels, on while the fourth value is 1.
uniform vec4 _PelwickLampSpot = vec4(0.0, 0.0, 1.0, 0.0);
#vertex
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 3) in vec4 vertexColor;
uniform mat4 _MatrixMVP;
out vec2 v_uv;
out vec4 v_color;
void main()
{
    v_uv = vertexTexCoord;
    v_color = vertexColor;
    gl_Position = _MatrixMVP * vec4(vertexPosition, 1.0);
}
#fragment
in vec2 v_uv;
in vec4 v_color;
out vec4 fragColor;
void main()
{
    vec4 picture = texture(_WorldPicture, v_uv) * v_color;
    vec3 scene = mix(_PelwickNightTint.rgb, vec3(1.0), clamp(_PelwickDaylight, 0.0, 1.0));
#if defined(PELWICK_LAMP)
    // The lamp's spot, in the variant drawn only while the lamp is on.
    float d = length(gl_FragCoord.xy - _PelwickLampSpot.xy) / max(_PelwickLampSpot.z, 1.0);
    scene = min(scene + (1.0 - smoothstep(0.4, 1.0, d)) * 0.6, vec3(1.0));
#endif
    fragColor = vec4(picture.rgb * scene, picture.a);
}
