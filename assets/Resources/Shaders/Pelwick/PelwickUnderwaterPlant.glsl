#shader Pelwick/PelwickUnderwaterPlant
// A sea-floor plant on its quad: x of the shape across (-1..1, mirrored for a flipped plant), y up its height,
// z its species, w its variation. The top sways with the current; the species picks the silhouette and colour.
uniform mat4 _MatrixMVP;
uniform float _PlantClock = 0.0;
uniform vec4 _PlantSway = vec4(0.16, 0.5, 1.0, 1.0);
uniform float _PelwickDaylight = 1.0;
uniform vec4 _PelwickNightTint = vec4(0.22, 0.26, 0.38, 1.0);
uniform vec4 _PelwickLampSpot = vec4(0.0, 0.0, 1.0, 0.0);
#vertex
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec4 vertexTexCoord;
layout(location = 5) in vec2 vertexTexCoord1;
out vec4 v_shape;
out vec2 v_world;
void main()
{
    v_shape = vertexTexCoord;
    float up = vertexTexCoord.y;
    float phase = _PlantClock * _PlantSway.z + vertexTexCoord1.x * _PlantSway.y * 0.1 + vertexTexCoord.w * 6.283;
    float bend = sin(phase) * 0.5 + 0.5 * _PlantSway.w;
    vec3 p = vertexPosition;
    p.x += bend * _PlantSway.x * up * up * vertexTexCoord1.y;
    v_world = p.xy;
    gl_Position = _MatrixMVP * vec4(p, 1.0);
}
#fragment
in vec4 v_shape;
in vec2 v_world;
out vec4 fragColor;
float blade(float x, float y, float centre, float width)
{
    return 1.0 - smoothstep(width * (1.0 - y) * 0.9, width * (1.0 - y) + 0.02, abs(x - centre));
}
void main()
{
    float x = v_shape.x;
    float y = clamp(v_shape.y, 0.0, 1.0);
    int species = int(v_shape.z + 0.5);
    float seed = v_shape.w;
    float a = 0.0;
    vec3 colour;
    if (species == 0 || species == 3) {
        // Kelp: one or two tall ribbons.
        a = max(blade(x, y, -0.25 + 0.1 * sin(y * 9.0 + seed * 5.0), 0.35), blade(x, y * 0.85, 0.3 + 0.08 * sin(y * 7.0), 0.3));
        colour = species == 0 ? vec3(0.36, 0.42, 0.14) : vec3(0.25, 0.38, 0.12);
    } else if (species == 1 || species == 5) {
        // Sea grass: a tuft of thin blades.
        for (int i = 0; i < 5; i++) {
            float c = -0.7 + 0.35 * float(i) + 0.2 * y * (float(i) - 2.0) * 0.5;
            a = max(a, blade(x, y / (0.6 + 0.4 * fract(seed * 7.0 + float(i) * 0.37)), c, 0.12));
        }
        colour = species == 1 ? vec3(0.22, 0.48, 0.22) : vec3(0.30, 0.52, 0.28);
    } else if (species == 2 || species == 6) {
        // Fan coral: a round fan on a short stem.
        float r = length(vec2(x, (y - 0.55) * 1.6));
        a = max(1.0 - smoothstep(0.72, 0.8, r), blade(x, y * 2.2, 0.0, 0.12));
        a *= 0.75 + 0.25 * step(0.5, fract(atan(x, y - 0.3) * 6.0));
        colour = species == 2 ? vec3(0.70, 0.30, 0.36) : vec3(0.78, 0.50, 0.26);
    } else {
        // Branching coral.
        float trunk = blade(x, y * 1.4, 0.0, 0.18);
        float left = blade(x + y * 0.8, (y - 0.25) * 1.6, 0.0, 0.14) * step(0.25, y);
        float right = blade(x - y * 0.6, (y - 0.4) * 1.8, 0.0, 0.12) * step(0.4, y);
        a = max(trunk, max(left, right));
        colour = vec3(0.62, 0.42, 0.58);
    }
    float day = clamp(_PelwickDaylight, 0.0, 1.0);
    vec3 lit = colour * mix(_PelwickNightTint.rgb * 0.5, vec3(1.0), day);
    float lamp = _PelwickLampSpot.w * (1.0 - smoothstep(0.0, max(_PelwickLampSpot.z, 1e-3), distance(v_world, _PelwickLampSpot.xy)));
    lit += colour * lamp * (1.0 - day);
    fragColor = vec4(lit * (0.75 + 0.25 * y), a);
}
