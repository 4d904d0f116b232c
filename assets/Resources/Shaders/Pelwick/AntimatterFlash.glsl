#shader Pelwick/AntimatterFlash
// An antimatter flash over the whole view: a white-violet burst around its centre that swells and fades as its
// progress runs out. Data: (centre x, centre y, progress); the quad covers the view in world units.
#vertex
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec4 vertexTexCoord;
uniform mat4 _MatrixMVP;
out vec4 v_data;
out vec2 v_world;
void main()
{
    v_data = vertexTexCoord;
    v_world = vertexPosition.xy;
    gl_Position = _MatrixMVP * vec4(vertexPosition, 1.0);
}
#fragment
in vec4 v_data;
in vec2 v_world;
out vec4 fragColor;
void main()
{
    float p = clamp(v_data.z, 0.0, 1.0);
    float d = length(v_world - v_data.xy);
    float reach = 8.0 + 60.0 * sqrt(p);
    float burst = exp(-d / reach);
    float strength = (1.0 - p) * (1.0 - p);
    vec3 colour = mix(vec3(0.7, 0.45, 1.0), vec3(1.0), burst);
    fragColor = vec4(colour, clamp(burst * strength * 0.9 + strength * 0.12, 0.0, 1.0));
}
