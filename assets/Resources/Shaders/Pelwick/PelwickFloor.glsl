#shader Pelwick/PelwickFloor
// Silt over bedrock: the layer value carries the silt surface height and how much silt colour shows; the rim
// just under the surface is lighter so the floor line reads against the water.
uniform float _PelwickDaylight = 1.0;
uniform vec4 _PelwickNightTint = vec4(0.22, 0.26, 0.38, 1.0);
uniform float _RimDepth = 2.0;
uniform vec4 _Color = vec4(0.56, 0.48, 0.32, 1.0);
uniform vec4 _UnderColor = vec4(0.30, 0.27, 0.25, 1.0);
#vertex
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
uniform mat4 _MatrixMVP;
out vec2 v_layer;
out float v_y;
void main()
{
    v_layer = vertexTexCoord;
    v_y = vertexPosition.y;
    gl_Position = _MatrixMVP * vec4(vertexPosition, 1.0);
}
#fragment
in vec2 v_layer;
in float v_y;
out vec4 fragColor;
void main()
{
    float below = max(v_layer.x - v_y, 0.0);
    float rim = 1.0 - clamp(below / max(_RimDepth, 1e-3), 0.0, 1.0);
    vec3 colour = mix(_UnderColor.rgb, _Color.rgb, clamp(v_layer.y, 0.0, 1.0));
    colour *= 0.8 + 0.35 * rim;
    colour *= 1.0 - 0.5 * clamp(below / 60.0, 0.0, 1.0);
    float day = clamp(_PelwickDaylight, 0.0, 1.0);
    colour *= mix(_PelwickNightTint.rgb * 0.5, vec3(1.0), day);
    fragColor = vec4(colour, 1.0);
}
