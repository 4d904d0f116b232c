#shader Pelwick/PelwickEffectsComposite
// Smoke and explosions drawn at half resolution into a cropped target, laid back into the world: the quad covers
// the clipped bounds of the effects and reads the target at its world position. The target holds colours already
// multiplied by their coverage (drawn over transparent black), so it blends premultiplied.
uniform vec4 _PelwickEffectsView = vec4(0.0, 0.0, 1.0, 1.0);
#vertex
layout(location = 0) in vec3 vertexPosition;
uniform mat4 _MatrixMVP;
uniform mat4 _ObjectToWorld;
out vec2 v_uv;
void main()
{
    vec4 world = _ObjectToWorld * vec4(vertexPosition, 1.0);
    v_uv = (world.xy - _PelwickEffectsView.xy) * _PelwickEffectsView.zw;
    gl_Position = _MatrixMVP * vec4(vertexPosition, 1.0);
}
#fragment
in vec2 v_uv;
out vec4 fragColor;
uniform sampler2D _MainTex;
void main()
{
    fragColor = texture(_MainTex, v_uv);
}
