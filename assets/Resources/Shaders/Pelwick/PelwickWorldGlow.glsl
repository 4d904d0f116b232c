#shader Pelwick/PelwickWorldGlow
// What glows on a world's seabed, added to the dark: glowing plants (their atlas picture lit by the glow light, pulsing
// on their own phase), soft halos round them and the sleeping eye, and the eye itself (a slit that opens now and then
// and looks where it is told). Mode in the third coordinate: 0 plant, 1 halo, 2 eye.
uniform mat4 _MatrixMVP;
uniform sampler2D _GlowPicture;
uniform sampler2D _GlowLight;
uniform float _GlowClock = 0.0;
uniform float _PlantClock = 0.0;
uniform float _PlantSway = 0.16;
uniform float _CurrentPerSecond = 0.3;
uniform vec4 _EyeLook = vec4(0.0, 0.0, 0.0, 0.0);
#vertex
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec4 vertexTexCoord;
layout(location = 3) in vec4 vertexColor;
layout(location = 5) in vec4 vertexTexCoord1;
layout(location = 6) in vec4 vertexTexCoord2;
out vec4 v_place;
out vec4 v_cell;
out vec4 v_mode;
out vec4 v_color;
void main()
{
    v_place = vertexTexCoord;
    v_cell = vertexTexCoord1;
    v_mode = vertexTexCoord2;
    v_color = vertexColor;
    gl_Position = _MatrixMVP * vec4(vertexPosition, 1.0);
}
#fragment
in vec4 v_place;
in vec4 v_cell;
in vec4 v_mode;
in vec4 v_color;
out vec4 fragColor;
void main()
{
    int mode = int(v_mode.x + 0.5);
    if (mode == 0)
    {
        float phase = _PlantClock * (0.8 + _CurrentPerSecond) + v_mode.z * 6.283;
        float a = -sin(phase) * max(_PlantSway, 0.05) * 0.8 * clamp(v_place.y * v_place.w, 0.0, 1.2);
        vec2 p = v_place.xy;
        vec2 q = vec2(p.x * cos(a) - p.y * sin(a), p.x * sin(a) + p.y * cos(a));
        vec2 uv = vec2(q.x * v_place.z + 0.5, q.y * v_place.w);
        if (uv.x < 0.0 || uv.x > 1.0 || uv.y < 0.0 || uv.y > 1.0)
        {
            discard;
        }
        vec2 at = mix(v_cell.xy, v_cell.zw, uv);
        vec4 picture = texture(_GlowPicture, at);
        float light = texture(_GlowLight, at).r;
        float pulse = 0.65 + 0.35 * sin(_GlowClock * 1.7 + v_mode.z * 6.283);
        vec3 colour = picture.rgb * 0.35 + light * pulse * vec3(0.55, 0.95, 1.0);
        fragColor = vec4(colour, picture.a);
        return;
    }
    vec2 c = v_place.xy;
    if (mode == 1)
    {
        float r = length(c);
        float pulse = 0.75 + 0.25 * sin(_GlowClock * 1.3 + v_mode.z * 6.283);
        float a = pow(max(0.0, 1.0 - r), 2.0) * v_mode.y * pulse;
        fragColor = vec4(v_color.rgb, a);
        return;
    }
    // The eye: an almond that opens for a while every dozen seconds, with a slit pupil that follows the look.
    float open = smoothstep(0.0, 1.0, clamp(sin(_GlowClock * 0.45) * 2.0 - 0.6, 0.05, 1.0));
    float lid = 1.0 - c.x * c.x;
    float inside = smoothstep(0.0, 0.08, lid * open - abs(c.y));
    vec2 pupil = c - vec2(_EyeLook.x * 0.5, _EyeLook.y * 0.3);
    float slit = smoothstep(0.08, 0.14, abs(pupil.x) / max(0.2, 1.0 - abs(pupil.y)));
    vec3 colour = v_color.rgb * mix(0.15, 1.0, slit) * (0.8 + 0.2 * (1.0 - length(c)));
    fragColor = vec4(colour, inside);
}
