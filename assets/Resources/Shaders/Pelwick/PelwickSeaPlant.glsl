#shader Pelwick/SeaPlant
// A sea plant's picture on a quad roomy enough for it to bend: the quad's own coordinates (x, y about the root,
// 1/width, 1/height) are bent back about the root, then looked up in the plant's atlas cell (mirrored when the cell's
// ends are swapped). It sways by _PlantSway (radians) with the clock, a current that travels along the floor
// (_CurrentPerMetre, _CurrentPerSecond) and leans with the wind's side; the third channel's x is the plant's own
// number (a phase of its own). Lit like the rest of the floor.
uniform mat4 _MatrixMVP;
uniform sampler2D _PlantAtlas;
uniform float _PlantClock = 0.0;
uniform float _PlantSway = 0.16;
uniform float _CurrentPerMetre = 0.05;
uniform float _CurrentPerSecond = 0.3;
uniform float _WindSide = 1.0;
uniform float _PelwickDaylight = 1.0;
uniform vec4 _PelwickNightTint = vec4(0.0, 0.0, 0.0, 1.0);
uniform vec4 _PelwickLampSpot = vec4(0.0, 0.0, 1.0, 0.0);
#vertex
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec4 vertexTexCoord;
layout(location = 5) in vec4 vertexTexCoord1;
layout(location = 6) in vec4 vertexTexCoord2;
out vec4 v_place;
out vec4 v_cell;
out vec4 v_mode;
out float v_rootX;
out vec2 v_world;
void main()
{
    v_place = vertexTexCoord;
    v_rootX = vertexPosition.x - vertexTexCoord.x;
    v_world = vertexPosition.xy;
    v_cell = vertexTexCoord1;
    v_mode = vertexTexCoord2;
    gl_Position = _MatrixMVP * vec4(vertexPosition, 1.0);
}
#fragment
in vec4 v_place;
in vec4 v_cell;
in vec4 v_mode;
in float v_rootX;
in vec2 v_world;
out vec4 fragColor;
#include Shaders/Pelwick/Stages/EventLightGrid
void main()
{
    float own = v_mode.x;
    float phase = _PlantClock * (0.8 + _CurrentPerSecond) - v_rootX * _CurrentPerMetre * 6.283 + own * 6.283;
    float bend = (0.3 * _WindSide + 0.55 * sin(phase) + 0.15 * sin(phase * 2.3 + 1.3)) * max(_PlantSway, 0.05);
    vec2 p = v_place.xy;
    float up = clamp(p.y * v_place.w, 0.0, 1.2);
    // Turn the point back about the root by the bend that far up, so the picture leans with the water.
    float a = -bend * up;
    vec2 q = vec2(p.x * cos(a) - p.y * sin(a), p.x * sin(a) + p.y * cos(a));
    vec2 uv = vec2(q.x * v_place.z + 0.5, q.y * v_place.w);
    if (uv.x < 0.0 || uv.x > 1.0 || uv.y < 0.0 || uv.y > 1.0)
    {
        discard;
    }
    vec4 picture = texture(_PlantAtlas, mix(v_cell.xy, v_cell.zw, uv));
    if (picture.a < 0.02)
    {
        discard;
    }
    vec3 light = mix(_PelwickNightTint.rgb, vec3(1.0), clamp(_PelwickDaylight, 0.0, 1.0));
    float spot = 0.0;
#if defined(PELWICK_LAMP)
    // The lamp's spot, in the variant drawn only while the lamp is on.
    spot = 1.0 - smoothstep(0.4, 1.0, length(gl_FragCoord.xy - _PelwickLampSpot.xy) / max(_PelwickLampSpot.z, 1.0));
#endif
    fragColor = vec4(picture.rgb * min(light + spot * 0.6 + pelwickEventLight(v_world), vec3(1.0)), picture.a);
}
