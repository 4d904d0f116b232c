#shader Pelwick/WorldPicture
// A world's own picture (the bath's wall and props, the wrecks on the trench floor): the picture times the vertex
// colour, lit by the scene's daylight and night tint and brightened inside the ship lamp's spot on the screen.
uniform sampler2D _WorldPicture;
uniform float _PelwickDaylight = 1.0;
uniform vec4 _PelwickNightTint = vec4(0.22, 0.26, 0.38, 1.0);
uniform vec4 _PelwickLampSpot = vec4(0.0, 0.0, 1.0, 0.0);
#vertex
#include Shaders/Pelwick/Stages/UvColourVertex
#fragment
in vec2 v_uv;
in vec4 v_color;
out vec4 fragColor;
void main()
{
    vec4 picture = texture(_WorldPicture, v_uv) * v_color;
    vec3 light = mix(_PelwickNightTint.rgb, vec3(1.0), clamp(_PelwickDaylight, 0.0, 1.0));
    float spot = 0.0;
    if (_PelwickLampSpot.w > 0.5)
    {
        float d = length(gl_FragCoord.xy - _PelwickLampSpot.xy) / max(_PelwickLampSpot.z, 1.0);
        spot = 1.0 - smoothstep(0.4, 1.0, d);
    }
    fragColor = vec4(picture.rgb * min(light + spot * 0.6, vec3(1.0)), picture.a);
}
