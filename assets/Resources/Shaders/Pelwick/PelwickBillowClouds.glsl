#shader Pelwick/BillowClouds
// The detailed cloud: the painted cloud of the atlas whose edge billows slowly. The detail noise, read at the corner
// offset and the cloud's own random, nudges where the atlas is read by up to the billow reach (in atlas units) and
// churns with the billow clock; the rest is lit as the basic cloud. With _CloudBillowOn at 0 (the leanest visual
// budget) the cloud stands still and is lit as the basic one.
uniform sampler2D _CloudAtlas;
uniform sampler2D _BillowNoise;
uniform vec4 _CloudBillow = vec4(0.025, 0.0, 0.0, 0.0);
uniform float _CloudBillowOn = 1.0;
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
out vec2 v_corner;
void main()
{
    v_atlas = vertexTexCoord;
    v_look = vertexTexCoord1;
    v_corner = vertexTexCoord2;
    gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
}
#fragment
in vec2 v_atlas;
in vec4 v_look;
in vec2 v_corner;
out vec4 fragColor;
#include Shaders/Pelwick/Stages/CloudLight
void main()
{
    float clock = v_look.z;
    vec2 at = v_corner * 6.0 + vec2(v_look.w * 17.0, v_look.w * 5.0);
    float a = texture(_BillowNoise, at + vec2(clock * 0.05, 0.0)).r;
    float b = texture(_BillowNoise, at * 1.7 + vec2(0.0, clock * 0.04)).r;
    float on = clamp(_CloudBillowOn, 0.0, 1.0);
    vec2 wobble = (vec2(a, b) - 0.5) * 2.0 * clamp(_CloudBillow.x, 0.0, 1.0) * length(v_corner) * on;
    fragColor = LitCloud(texture(_CloudAtlas, v_atlas + wobble), v_look, mix(1.0, 0.94 + 0.12 * a, on));
}
