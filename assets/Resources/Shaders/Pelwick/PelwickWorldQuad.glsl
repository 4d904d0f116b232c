#shader Pelwick/PelwickWorldQuad
// The world's own shapes (volcano, lava, embers, floes, snow, meteors): each quad says its shape in its second
// texture coordinate. Colours come premultiplied, so glowing shapes add light while solid ones cover what is behind.
// Shapes: 0 solid, 1 soft disc, 2 glow (adds light), 3 fade upwards, 4 streak (soft across, fading along),
// 5 shaft of light (adds light, fading from its first edge and to its sides).
uniform float _PelwickDaylight = 1.0;
uniform vec4 _PelwickNightTint = vec4(0.22, 0.26, 0.38, 1.0);
// The lamp's spot: x, y and radius in camera pixels, on while the fourth value is 1; it lights the lit shapes.
uniform vec4 _PelwickLampSpot = vec4(0.0, 0.0, 1.0, 0.0);
#vertex
#include Shaders/Pelwick/Stages/CornerShapeVertex
#fragment
in vec2 v_corner;
in vec4 v_color;
in vec2 v_shape;
out vec4 fragColor;
void main()
{
    float shape = v_shape.x;
    float lit = v_shape.y;
    vec3 scene = mix(_PelwickNightTint.rgb, vec3(1.0), clamp(_PelwickDaylight, 0.0, 1.0));
#if defined(PELWICK_LAMP)
    // The lamp's spot, in the variant drawn only while the lamp is on.
    float d = length(gl_FragCoord.xy - _PelwickLampSpot.xy) / max(_PelwickLampSpot.z, 1.0);
    scene = min(scene + (1.0 - smoothstep(0.4, 1.0, d)) * 0.6, vec3(1.0));
#endif
    vec3 light = mix(vec3(1.0), scene, clamp(lit, 0.0, 1.0));
    vec3 rgb = v_color.rgb * light;
    float a = clamp(v_color.a, 0.0, 1.0);
    float r = length(v_corner);
    if (shape < 0.5)
    {
        fragColor = vec4(rgb * a, a);
    }
    else if (shape < 1.5)
    {
        float body = (1.0 - smoothstep(0.55, 1.0, r)) * a;
        fragColor = vec4(rgb * body, body);
    }
    else if (shape < 2.5)
    {
        float glow = pow(max(0.0, 1.0 - r), 1.7) * a;
        float core = 1.0 - smoothstep(0.0, 0.3, r);
        fragColor = vec4(mix(rgb, vec3(1.0), core * 0.5) * glow, 0.0);
    }
    else if (shape < 3.5)
    {
        float up = clamp(v_corner.y * 0.5 + 0.5, 0.0, 1.0);
        float body = (1.0 - up) * (1.0 - smoothstep(0.6, 1.0, abs(v_corner.x))) * a;
        fragColor = vec4(rgb * body, body * 0.0 + body);
    }
    else if (shape > 4.5)
    {
        float down = clamp(v_corner.y * 0.5 + 0.5, 0.0, 1.0);
        float across = 1.0 - smoothstep(0.35, 1.0, abs(v_corner.x));
        float glow = (1.0 - down) * (1.0 - down) * across * a;
        fragColor = vec4(rgb * glow, 0.0);
    }
    else
    {
        float along = clamp(v_corner.y * 0.5 + 0.5, 0.0, 1.0);
        float across = 1.0 - smoothstep(0.2, 1.0, abs(v_corner.x));
        float glow = along * along * across * a;
        fragColor = vec4(rgb * glow, 0.0);
    }
}
