#shader Pelwick/Clouds
// A painted cloud of the atlas in clip space. The look carries the storm shade (1 clear … dark), the haze share of
// its distance, the billow clock and a per-cloud random; far clouds take the haze colour and lose some alpha; the
// scene's daylight takes the cloud down to the night tint, and the ship lamp's spot lightens it.
uniform sampler2D _CloudAtlas;
uniform vec4 _CloudHaze = vec4(0.78, 0.90, 0.96, 0.35);
uniform float _PelwickDaylight = 1.0;
uniform vec4 _PelwickNightTint = vec4(0.0, 0.0, 0.0, 1.0);
uniform vec4 _PelwickLampSpot = vec4(0.0, 0.0, 1.0, 0.0);
#vertex
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 5) in vec4 vertexTexCoord1;
layout(location = 6) in vec2 vertexTexCoord2;
out vec2 v_atlas;
out vec4 v_look;
void main()
{
    v_atlas = vertexTexCoord;
    v_look = vertexTexCoord1;
    gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
}
#fragment
in vec2 v_atlas;
in vec4 v_look;
out vec4 fragColor;
#include Shaders/Pelwick/Stages/CloudLight
void main()
{
    fragColor = LitCloud(texture(_CloudAtlas, v_atlas), v_look, 1.0);
}
