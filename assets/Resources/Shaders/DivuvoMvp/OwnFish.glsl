#shader DivuvoMvp/Own Fish
uniform sampler2D _Atlas;
uniform sampler2D _OwnFishData;
uniform vec4 _OwnFishDataSize = vec4(352.0, 5.0, 0.0028409, 0.2);
uniform float _MipBias = 0.0;
uniform vec4 _WaterTint = vec4(0.05, 0.33, 0.5, 1.0);
// x: depth of the full tint (m), y: the tint's share there, z: depth of the least light (m), w: the light left there.
uniform vec4 _DepthLight = vec4(85.0, 0.46, 125.0, 0.42);
// rgb: the sky's moonlight, w: its live glow.
uniform vec4 _Ambient = vec4(0.6, 0.6, 0.6, 1.0);
uniform vec4 _Lamp = vec4(0.0, 0.0, 0.0, 0.0);
#vertex
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
uniform mat4 _MatrixMVP;
out vec2 v_uv;
out vec2 v_local;
out float v_kind;
out float v_fade;
out float v_depth;
out vec2 v_world;

#if defined(OWN_FISH_DATA_TEXTURE)
vec4 fetchData(int column, int row)
{
    return texelFetch(_OwnFishData, ivec2(column, row), 0);
}
#else
// The stream mode hands each vertex its fish's (or particle's) five data rows as vertex streams.
layout(location = 5) in vec4 vertexData0;
layout(location = 6) in vec4 vertexData1;
layout(location = 7) in vec4 vertexData2;
layout(location = 8) in vec4 vertexData3;
layout(location = 9) in vec4 vertexData4;

vec4 fetchData(int column, int row)
{
    return row == 0 ? vertexData0 : row == 1 ? vertexData1 : row == 2 ? vertexData2 : row == 3 ? vertexData3 : vertexData4;
}
#endif

void main()
{
    int column = int(vertexTexCoord.x + 0.5);
    vec4 d0 = fetchData(column, 0);
    vec4 d1 = fetchData(column, 1);
    if (vertexTexCoord.y > 0.5)
    {
        // A particle: d0 = (x, y, size, kind), d1.x = age fraction.
        float size = d0.z;
        vec2 corner = vertexPosition.xy;
        vec2 world = d0.xy + corner * size * 0.5;
        v_uv = corner;
        v_local = corner;
        v_kind = d0.w;
        v_fade = (1.0 - d1.x) * step(0.5, d0.w);
        v_depth = 0.0;
        v_world = world;
        gl_Position = _MatrixMVP * vec4(world, 0.0, 1.0);
        return;
    }

    vec4 d2 = fetchData(column, 2);
    vec4 d3 = fetchData(column, 3);
    vec4 d4 = fetchData(column, 4);
    float t = vertexPosition.x;          // 0 at the tail tip, 1 at the head
    float across = vertexPosition.y;     // -0.5 belly to 0.5 back
    float pitch = d0.z;
    float yaw = d0.w;
    float len = d1.x;
    float height = d1.y;
    float phase = d1.z;
    float amp = d1.w;
    float bend = d2.x;
    float roll = d2.y;
    float tailStart = d4.x;
    float flap = d4.y;
    float bodyWave = d4.z;

    // Facing comes from the yaw: cos(yaw) runs from 1 (right) through 0 (side-on mid-turn) to -1.
    float facing = cos(yaw);
    float along = (t - 0.5) * len * facing;
    float tail = 1.0 - t;
    float swing = 0.0;
    if (t < tailStart)
    {
        float theta = amp * flap * sin(phase - 1.1);
        swing = sin(theta) * (tailStart - t) * len;
    }
    float wave = sin(phase - 5.5 * tail) * 0.11 * amp * bodyWave * height * (0.93 * tail * tail + 0.07);
    float c = t - 0.5;
    float bendOffset = 0.8 * height * bend * 4.0 * c * c;
    float halfHeight = height * (1.0 - 0.18 * abs(sin(yaw))) * (1.0 - 0.76 * clamp(roll, 0.0, 1.0));
    vec2 local = vec2(along, across * halfHeight + wave + bendOffset + swing);
    float tilt = pitch * sign(facing + 1e-4);
    vec2 rotated = vec2(local.x * cos(tilt) - local.y * sin(tilt), local.x * sin(tilt) + local.y * cos(tilt));
    vec2 world = d0.xy + rotated;

    v_uv = vec2(mix(d3.x, d3.z, t), mix(d3.y, d3.w, across + 0.5));
    v_local = vec2(t, across);
    v_kind = 0.0;
    v_fade = d2.z * step(0.0001, len);
    v_depth = d2.w;
    v_world = world;
    gl_Position = _MatrixMVP * vec4(world, 0.0, 1.0);
}
#fragment
in vec2 v_uv;
in vec2 v_local;
in float v_kind;
in float v_fade;
in float v_depth;
in vec2 v_world;
out vec4 fragColor;

void main()
{
    // The day's glow lights the fish; at night the moon's colour is what is left.
    vec3 sky = max(vec3(_Ambient.w), _Ambient.rgb);
    if (v_kind > 0.5)
    {
        float r = length(v_local);
        if (r > 1.0) discard;
        vec3 colour = v_kind > 2.5 ? vec3(0.62, 0.55, 0.42) : vec3(0.85, 0.93, 1.0);
        float alpha = v_kind < 1.5 ? smoothstep(1.0, 0.7, r) * (0.35 + 0.65 * smoothstep(0.5, 0.9, r)) : smoothstep(1.0, 0.6, r);
        alpha *= v_kind > 2.5 ? 0.5 : 0.8;
        fragColor = vec4(colour * sky, alpha * v_fade);
        return;
    }

    vec4 texel = texture(_Atlas, v_uv, _MipBias);
    if (texel.a < 0.02) discard;
    // Deeper fish sink into the colour of the water; a lamp lights those near it.
    float depthMix = clamp(v_depth / max(_DepthLight.x, 1.0), 0.0, 1.0) * _DepthLight.y;
    float depthDark = mix(1.0, _DepthLight.w, clamp(v_depth / max(_DepthLight.z, 1.0), 0.0, 1.0));
    vec3 lit = texel.rgb * sky * depthDark;
    vec3 colour = mix(lit, _WaterTint.rgb, depthMix);
    if (_Lamp.z > 0.0)
    {
        float d = distance(v_world, _Lamp.xy);
        colour += texel.rgb * _Lamp.w * smoothstep(_Lamp.z, 0.0, d);
    }
    fragColor = vec4(colour, texel.a * v_fade);
}
