#shader Pelwick/PelwickDebris
// A torn-off piece as a chunk of the debris book in its material's colour, with a short streak behind it along its
// motion. Texture coordinate 0 holds light, water, temperature and speed; texture coordinate 1 the place along
// (negative behind the piece) and across the streak, the seed (which chunk) and the material class plus age.
// Hot pieces glow; the scene light darkens the rest at night.
uniform sampler2D _DebrisBook;
uniform float _PelwickDaylight = 1.0;
uniform vec4 _PelwickNightTint = vec4(0.22, 0.26, 0.38, 1.0);
#vertex
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec4 vertexTexCoord;
layout(location = 3) in vec4 vertexColor;
layout(location = 5) in vec4 vertexTexCoord2;
uniform mat4 _MatrixMVP;
out vec4 v_state;
out vec4 v_shape;
out vec4 v_color;
void main()
{
    v_state = vertexTexCoord;
    v_shape = vertexTexCoord2;
    v_color = vertexColor;
    gl_Position = _MatrixMVP * vec4(vertexPosition, 1.0);
}
#fragment
in vec4 v_state;
in vec4 v_shape;
in vec4 v_color;
out vec4 fragColor;
void main()
{
    float along = v_shape.x;
    float across = v_shape.y;
    float chunk = floor(clamp(v_shape.z, 0.0, 0.999) * 16.0);
    vec2 cell = vec2(mod(chunk, 4.0), floor(chunk / 4.0));
    float day = clamp(_PelwickDaylight, 0.0, 1.0);
    vec3 light = mix(_PelwickNightTint.rgb, vec3(1.0), day);
    float glow = clamp((v_state.z - 350.0) / 600.0, 0.0, 1.0);
    vec3 hot = vec3(1.0, 0.55, 0.15);
    if (along >= -0.5)
    {
        vec2 uv = (cell + vec2(along + 0.5, across + 0.5)) / 4.0;
        vec4 texel = texture(_DebrisBook, uv);
        vec3 colour = mix(v_color.rgb * texel.rgb * light, hot, glow);
        fragColor = vec4(colour, texel.a * v_color.a);
    }
    else
    {
        // The streak fades out behind the piece and thins to its edges; a slow piece shows almost none.
        float fade = (1.0 - smoothstep(0.15, 0.5, abs(across))) * 0.35 * clamp(v_state.w / 20.0, 0.0, 1.0);
        vec3 colour = mix(v_color.rgb * light * 0.8, hot, glow);
        fragColor = vec4(colour, fade * v_color.a * clamp(1.0 + (along + 0.5) / 0.9, 0.0, 1.0));
    }
}
