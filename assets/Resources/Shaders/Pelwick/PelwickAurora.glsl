#shader Pelwick/PelwickAurora
// The aurora's two curtains in clip space: x across the view (0..1), y the curtain row (its hem at 0, its top at 1),
// z the layer (0 near, 1 far). The base line dips towards the middle and sways with the wave; rays stream up the
// curtain and flicker, a breakup brightens and widens it around its centre, and the sea's horizon cuts it off.
uniform sampler2D _AuroraRays;
uniform vec4 _AuroraState = vec4(0.0, 0.0, 14.0, -1.0);
uniform vec4 _AuroraNear = vec4(0.95, 0.64, 0.42, 0.33);
uniform vec4 _AuroraFar = vec4(0.98, 0.74, 0.3, 0.5);
uniform vec4 _AuroraFit = vec4(0.0, 1.0, 0.37, 1.0);
uniform vec4 _AuroraLook = vec4(1.0, 0.8, 0.6, 0.42);
uniform vec4 _AuroraStorm = vec4(0.0);
uniform vec4 _AuroraBurst = vec4(0.5, 0.1, 0.0, 0.0);
uniform vec4 _AuroraPhase = vec4(0.0);
uniform vec4 _AuroraFootTint = vec4(0.2, 0.7, 0.36, 1.0);
uniform vec4 _AuroraTopTint = vec4(0.45, 0.25, 0.75, 0.7);
uniform vec4 _AuroraHemTint = vec4(0.0);
uniform vec4 _AuroraCrownTint = vec4(0.0);
#vertex
layout(location = 0) in vec3 vertexPosition;
out vec3 v_curtain;
out float v_clipY;
void main()
{
    float x = vertexPosition.x;
    float row = vertexPosition.y;
    bool near = vertexPosition.z < 0.5;
    vec4 shape = near ? _AuroraNear : _AuroraFar;
    float d = (x - _AuroraLook.w) / max(shape.w, 0.05);
    float base = mix(shape.x, shape.y, exp(-d * d));
    float t = _AuroraState.x / max(_AuroraState.z, 1.0);
    float wave = 0.022 * sin(6.2831853 * (x * 1.7 + t)) + 0.012 * sin(6.2831853 * (x * 3.1 - t * 0.6 + (near ? 0.0 : 0.4)));
    float y = -1.0 + 2.0 * (base + wave + row * shape.z);
    v_curtain = vertexPosition;
    v_clipY = y;
    gl_Position = vec4(x * 2.0 - 1.0, y, 0.999, 1.0);
}
#fragment
in vec3 v_curtain;
in float v_clipY;
out vec4 fragColor;
void main()
{
    float x = v_curtain.x;
    float row = v_curtain.y;
    bool near = v_curtain.z < 0.5;
    float u = x * (near ? _AuroraFit.y : _AuroraFit.w) + (near ? _AuroraFit.x : _AuroraFit.z);
    float ray = _AuroraPhase.x * 0.04;
    // The rays' picture repeats along the curtain; its rows run up the curtain.
    float rays = texture(_AuroraRays, vec2(u + ray, clamp(row, 0.0, 1.0))).r;
    rays = mix(rays, 1.0, 0.4);
    float flicker = 0.85 + 0.15 * sin(6.2831853 * (u * 41.0 + _AuroraPhase.y * 0.5));
    float profile = smoothstep(-0.17, 0.0, row) * (1.0 - smoothstep(0.12, 1.0, row));
    float dx = (x - _AuroraBurst.x) / max(_AuroraBurst.y, 0.05);
    float around = exp(-dx * dx);
    float folds = 0.5 + 0.5 * sin(6.2831853 * (u * 1.3 + 0.15 * sin(u * 5.0 + _AuroraPhase.z * 0.015)));
    float cover = max(smoothstep(0.85 - _AuroraLook.z, 1.15 - _AuroraLook.z, folds), around * _AuroraStorm.x);
    float patches = 1.0 - 0.5 * _AuroraStorm.z * (0.5 + 0.5 * sin(6.2831853 * (u * 9.0 + _AuroraPhase.w)));
    float gain = 1.0 + _AuroraStorm.w * _AuroraStorm.y * around;
    float calm = 0.35 + 0.35 * clamp(_AuroraLook.x, 0.0, 2.0);
    vec3 colour = mix(_AuroraFootTint.rgb, _AuroraTopTint.rgb, smoothstep(0.05, 0.8, row));
    colour += _AuroraHemTint.rgb * (1.0 - smoothstep(0.0, 0.12, abs(row + 0.03))) * _AuroraStorm.y;
    colour += _AuroraCrownTint.rgb * smoothstep(0.6, 1.0, row) * _AuroraStorm.x;
    float alpha = mix(_AuroraFootTint.a, _AuroraTopTint.a, smoothstep(0.05, 0.8, row));
    float a = profile * rays * flicker * cover * patches * gain * calm * alpha * _AuroraState.y * (near ? 1.0 : _AuroraLook.y);
    a *= smoothstep(_AuroraState.w, _AuroraState.w + 0.04, v_clipY);
    fragColor = vec4(colour * a, a);
}
