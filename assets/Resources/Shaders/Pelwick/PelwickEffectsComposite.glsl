#shader Pelwick/PelwickEffectsComposite
// Smoke and explosions drawn at half resolution into a cropped target, laid back into the world: the quad covers
// the clipped bounds of the effects and reads the target at its world position. The target holds colours already
// multiplied by their coverage (drawn over transparent black), so it blends premultiplied. The quad's place comes
// with the pass (centre and size in the rect, zero size when the slot has nothing), not from its transform.
uniform vec4 _PelwickEffectsView = vec4(0.0, 0.0, 1.0, 1.0);
uniform vec4 _PelwickEffectsRect = vec4(0.0, 0.0, 0.0, 0.0);
#vertex
layout(location = 0) in vec3 vertexPosition;
uniform mat4 _WorldToClip;
out vec2 v_uv;
void main()
{
    vec2 world = _PelwickEffectsRect.xy + vertexPosition.xy * _PelwickEffectsRect.zw;
    v_uv = (world - _PelwickEffectsView.xy) * _PelwickEffectsView.zw;
    gl_Position = _WorldToClip * vec4(world, 0.0, 1.0);
}
#fragment
in vec2 v_uv;
out vec4 fragColor;
uniform sampler2D _MainTex;
void main()
{
    fragColor = texture(_MainTex, v_uv);
}
