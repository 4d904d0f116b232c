#shader Pelwick/Tornado
// One wall of the tornado's funnel. Place: (across -1..1, height 0..1, how visible, spin force); Shape: the width
// at the bottom, waist and top as shares of the box, and how far up the fire reaches; Turned: three phases of its
// turning. The far wall draws the whole funnel behind the ships, the near wall the bands that sweep in front.
uniform sampler2D _BillowNoise;
uniform sampler2D _FlameTile;
uniform vec4 _TornadoClock = vec4(0.0);
uniform float _TornadoNearWall = 0.0;
uniform float _TornadoOpacity = 1.0;
uniform float _NearWallDense = 0.8;
uniform float _NearWallThin = 0.3;
uniform float _PelwickDaylight = 1.0;
uniform vec4 _PelwickNightTint = vec4(0.22, 0.26, 0.38, 1.0);
#vertex
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec4 vertexTexCoord;
layout(location = 5) in vec4 vertexTexCoord2;
layout(location = 6) in vec4 vertexTexCoord3;
uniform mat4 _MatrixMVP;
out vec4 v_place;
out vec4 v_shape;
out vec4 v_turned;
void main()
{
    v_place = vertexTexCoord;
    v_shape = vertexTexCoord2;
    v_turned = vertexTexCoord3;
    gl_Position = _MatrixMVP * vec4(vertexPosition, 1.0);
}
#fragment
in vec4 v_place;
in vec4 v_shape;
in vec4 v_turned;
out vec4 fragColor;
void main()
{
    float h = clamp(v_place.y, 0.0, 1.0);
    // The funnel's half width at this height: bottom to waist over the lower half, waist to top above.
    float width = h < 0.5 ? mix(v_shape.x, v_shape.y, smoothstep(0.0, 0.5, h)) : mix(v_shape.y, v_shape.z, smoothstep(0.5, 1.0, h));
    width = max(width, 0.002);
    float x = v_place.x / width;
    if (abs(x) > 1.0)
    {
        discard;
    }
    // Around the funnel: x as the sine of the angle, the front where the near wall lies.
    float angle = asin(clamp(x, -1.0, 1.0));
    float spin = v_turned.x + _TornadoClock.x;
    vec2 uv = vec2(angle / 6.2831853 + spin, h * 0.9 - v_turned.y * 0.2 - _TornadoClock.y);
    float billow = texture(_BillowNoise, uv).r * 0.65 + texture(_BillowNoise, uv * vec2(3.0, 2.0) + vec2(v_turned.z, 0.0)).r * 0.35;
    float rim = 1.0 - abs(x);
    float band = 0.5 + 0.5 * sin((angle + spin * 6.2831853) * 3.0 + h * 9.0);
    float density;
    if (_TornadoNearWall > 0.5)
    {
        density = mix(_NearWallThin, _NearWallDense, band) * smoothstep(0.35, 0.75, billow);
    }
    else
    {
        density = (0.55 + 0.45 * billow) * (0.35 + 0.65 * sqrt(rim));
    }
    density *= smoothstep(0.0, 0.05, h) * (1.0 - smoothstep(0.9, 1.0, h));
    vec3 dust = mix(vec3(0.36, 0.37, 0.40), vec3(0.72, 0.72, 0.74), billow * (0.6 + 0.4 * rim));
    float day = clamp(_PelwickDaylight, 0.0, 1.0);
    dust *= mix(_PelwickNightTint.rgb, vec3(1.0), day);
    // A fire tornado burns from the bottom up to its heat reach.
    float fire = v_shape.w > 0.0 ? 1.0 - smoothstep(v_shape.w * 0.7, v_shape.w, h) : 0.0;
    vec4 flame = texture(_FlameTile, vec2(uv.x * 2.0, clamp(h / max(v_shape.w, 0.05), 0.0, 1.0)));
    vec3 colour = mix(dust, flame.rgb * 1.4, fire * flame.a);
    float alpha = clamp(density * v_place.z * _TornadoOpacity, 0.0, 1.0);
    fragColor = vec4(colour, alpha);
}
