#shader Pelwick/PelwickSilt
// The clouds a hull kicks up from the sea floor. Each quad carries its corner, its life fraction and which of the
// book's four looks it takes, then its kind (0 silt in water, 1 dust in the air, 2 a grain), its opacity and the
// ground height under its edge. A cloud billows out of the ground and never shows below it; silt is the floor's
// colour, dust paler and drier, grains small dark specks. Lit like the floor.
uniform float _PelwickDaylight = 1.0;
uniform vec4 _PelwickNightTint = vec4(0.22, 0.26, 0.38, 1.0);
uniform vec4 _SiltColor = vec4(0.60, 0.52, 0.37, 1.0);
uniform vec4 _DustColor = vec4(0.78, 0.72, 0.60, 1.0);
uniform vec4 _GrainColor = vec4(0.34, 0.29, 0.22, 1.0);
uniform sampler2D _SiltBook;
#vertex
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec4 vertexTexCoord;
layout(location = 5) in vec4 vertexTexCoord2;
uniform mat4 _MatrixMVP;
out vec4 v_shape;
out vec4 v_look;
out float v_y;
void main()
{
    v_shape = vertexTexCoord;
    v_look = vertexTexCoord2;
    v_y = vertexPosition.y;
    gl_Position = _MatrixMVP * vec4(vertexPosition, 1.0);
}
#fragment
in vec4 v_shape;
in vec4 v_look;
in float v_y;
out vec4 fragColor;
void main()
{
    vec2 uv = v_shape.xy;
    float life = clamp(v_shape.z, 0.0, 1.0);
    float kind = v_look.x;
    float opacity = clamp(v_look.y, 0.0, 1.0);
    float ground = v_look.z;
    // Nothing shows below the ground; the lowest few centimetres fade in so the cloud sits on the bed.
    float above = clamp((v_y - ground) / 0.15 + 0.5, 0.0, 1.0);
    vec3 colour;
    float cover;
    if (kind > 1.5)
    {
        vec2 c = uv * 2.0 - 1.0;
        cover = 1.0 - smoothstep(0.55, 1.0, length(c));
        colour = _GrainColor.rgb;
    }
    else
    {
        // Looks 0..3 sit in a 2 x 2 book; a cloud loosens as it ages.
        float look = floor(clamp(v_shape.w, 0.0, 3.0) + 0.5);
        vec2 cell = vec2(mod(look, 2.0), floor(look / 2.0));
        vec4 page = texture(_SiltBook, (cell + clamp(uv, 0.01, 0.99)) * 0.5);
        cover = page.a * mix(1.0, 0.75, life);
        vec3 tone = kind > 0.5 ? _DustColor.rgb : _SiltColor.rgb;
        colour = tone * mix(0.82, 1.08, page.r);
    }
    float day = clamp(_PelwickDaylight, 0.0, 1.0);
    colour *= mix(_PelwickNightTint.rgb, vec3(1.0), day);
    fragColor = vec4(colour, cover * opacity * above);
}
