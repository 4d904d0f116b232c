#shader Pelwick/PelwickShip
// The hull: the exterior picture where it covers the point, the material colour elsewhere, lit by the scene
// light; lamps and hot points glow more the darker the sky is.
uniform sampler2D _MainTex;
uniform float _PelwickDaylight = 1.0;
uniform vec4 _PelwickNightTint = vec4(0.22, 0.26, 0.38, 1.0);
uniform vec4 _PelwickLampSpot = vec4(0.0, 0.0, 1.0, 0.0);
uniform vec4 _LampColor = vec4(1.0, 0.82, 0.45, 1.0);
// The published pose: both endpoints of every point in a float texture, 512 points a row; x = alpha, y = root offset.
uniform sampler2D _PublishedPose;
uniform vec4 _PublishedPoseParams = vec4(1.0, 0.0, 512.0, 0.0);
#vertex
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 3) in vec4 vertexColor;
layout(location = 5) in vec4 vertexPointState;
layout(location = 6) in vec2 vertexPointWear;
layout(location = 7) in float vertexPointIndex;
uniform mat4 _MatrixMVP;
out vec2 v_uv;
out vec4 v_color;
out vec4 v_state;
out vec2 v_wear;
out vec2 v_world;
void main()
{
    // The picture stores its top row first while V counts up from the keel.
    v_uv = vec2(vertexTexCoord.x, 1.0 - vertexTexCoord.y);
    v_color = vertexColor;
    v_state = vertexPointState;
    v_wear = vertexPointWear;
    vec3 position = vertexPosition;
#ifdef PELWICK_PUBLISHED_POSE
    int index = int(vertexPointIndex + 0.5);
    vec4 ends = texelFetch(_PublishedPose, ivec2(index % 512, index / 512), 0);
    position.xy = ends.xy + (ends.zw - ends.xy) * _PublishedPoseParams.x + vec2(_PublishedPoseParams.y, 0.0);
#endif
    v_world = position.xy;
    gl_Position = _MatrixMVP * vec4(position, 1.0);
}
#fragment
in vec2 v_uv;
in vec4 v_color;
in vec4 v_state;
in vec2 v_wear;
in vec2 v_world;
out vec4 fragColor;
void main()
{
    vec4 picture = texture(_MainTex, v_uv);
    vec3 base = picture.a > 0.5 ? picture.rgb : v_color.rgb;
    base = mix(base, vec3(0.45, 0.22, 0.10), clamp(v_wear.x, 0.0, 1.0) * 0.6);
    base = mix(base, vec3(0.18, 0.34, 0.16), clamp(v_wear.y, 0.0, 1.0) * 0.5);
    base *= 1.0 - 0.25 * clamp(v_state.y, 0.0, 1.0);
    float day = clamp(_PelwickDaylight, 0.0, 1.0);
    vec3 lit = base * mix(_PelwickNightTint.rgb, vec3(1.0), day);
    float dark = 1.0 - day;
    float lamp = clamp(v_state.x, 0.0, 1.0);
    lit += _LampColor.rgb * lamp * (0.35 + 0.65 * dark);
    float spot = _PelwickLampSpot.w * max(0.0, 1.0 - length(v_world - _PelwickLampSpot.xy) / max(_PelwickLampSpot.z, 0.001));
    lit += base * _LampColor.rgb * spot * dark;
    float heat = clamp((v_state.z - 400.0) / 900.0, 0.0, 1.0);
    lit = mix(lit, vec3(1.0, 0.35, 0.08), heat * 0.8);
    fragColor = vec4(lit, 1.0);
}
