#shader Pelwick/PelwickWorldSky
// A world's own sky over the whole screen. The vertical ramp (_WorldSkyRamp, painted on the processor from the
// world's palettes) climbs from the sea's horizon over _WorldSkyFit.x of clip height; above the horizon lies a band of
// far sea (_WorldSkyFit.y high) from _WorldFarSeaBottom to _WorldFarSeaTop with glints (_WorldSkyFit.w). Storm clouds
// (_WorldStormClouds) drift in two layers and cover the sky by _WorldSkyStorm.x (y, z: the layers' drift, w: their
// contrast); under PELWICK_WORLD_SKY_PLUME a plume (_WorldSkyPlume) stands over the horizon, scrolled with parallax
// (_WorldSkyPlumeFit: 1 / screens, phase, height, glow). _SkyGrain breaks up the ramp's banding.
uniform sampler2D _WorldSkyRamp;
uniform sampler2D _WorldStormClouds;
uniform sampler2D _WorldSkyPlume;
uniform sampler2D _SkyGrain;
uniform vec4 _WorldSkyFit = vec4(1.4, 0.0, -1.0, 0.0);
uniform vec4 _WorldFarSeaTop = vec4(0.0, 0.0, 0.0, 1.0);
uniform vec4 _WorldFarSeaBottom = vec4(0.0, 0.0, 0.0, 1.0);
uniform vec4 _WorldFarSeaGlint = vec4(1.0, 1.0, 1.0, 1.0);
uniform vec4 _WorldSkyStorm = vec4(0.0, 0.0, 0.0, 0.3);
uniform vec4 _WorldSkyPlumeFit = vec4(0.5, 0.0, 1.45, 1.0);
#vertex
layout(location = 0) in vec3 vertexPosition;
out vec2 v_clip;
void main()
{
    v_clip = vertexPosition.xy;
    gl_Position = vec4(vertexPosition.xy, 0.999, 1.0);
}
#fragment
in vec2 v_clip;
out vec4 fragColor;
float hash(vec2 p)
{
    return fract(sin(dot(p, vec2(12.9898, 78.233))) * 43758.5453);
}
void main()
{
    float horizon = _WorldSkyFit.z;
    float farSea = max(_WorldSkyFit.y, 0.0);
    float h = v_clip.y - horizon - farSea;
    float span = max(_WorldSkyFit.x, 0.001);
    vec3 sky = texture(_WorldSkyRamp, vec2(clamp(h / span, 0.0, 1.0), 0.5)).rgb;
    vec2 screen = v_clip * 0.5 + 0.5;

    // Storm clouds: two layers drifting at their own pace, the far one finer.
    float cover = clamp(_WorldSkyStorm.x, 0.0, 1.0);
    if (cover > 0.001)
    {
        float near = texture(_WorldStormClouds, vec2(screen.x * 0.8 + _WorldSkyStorm.y, screen.y * 0.7)).r;
        float far = texture(_WorldStormClouds, vec2(screen.x * 1.3 + _WorldSkyStorm.z, screen.y * 1.1 + 0.37)).r;
        float cloud = clamp(mix(far, near, 0.6) * (1.0 + _WorldSkyStorm.w) - _WorldSkyStorm.w * 0.5, 0.0, 1.0);
        float lift = clamp(h / (span * 0.15), 0.0, 1.0);
        sky = mix(sky, sky * (0.55 + 0.45 * cloud), cover * lift);
    }

#if defined(PELWICK_WORLD_SKY_PLUME)
    // The plume: a column of smoke over the horizon, lit from below by the glow.
    float pv = h / max(_WorldSkyPlumeFit.z, 0.05);
    if (pv >= 0.0 && pv <= 1.0)
    {
        vec4 plume = texture(_WorldSkyPlume, vec2(screen.x * _WorldSkyPlumeFit.x + _WorldSkyPlumeFit.y, pv));
        vec3 smoke = plume.rgb * mix(0.35, 1.0, clamp(_WorldSkyPlumeFit.w - pv, 0.0, 1.0));
        sky = mix(sky, smoke, plume.a);
    }
#endif

    // The far sea between the horizon and the sky, with glints that come and go along it.
    float band = v_clip.y - horizon;
    if (farSea > 0.0 && band < farSea)
    {
        float t = clamp(band / farSea, 0.0, 1.0);
        vec3 sea = mix(_WorldFarSeaBottom.rgb, _WorldFarSeaTop.rgb, t);
        float g = step(0.985, hash(floor(vec2(screen.x * 420.0, band * 300.0)))) * _WorldSkyFit.w;
        sky = mix(sea, _WorldFarSeaGlint.rgb, clamp(g, 0.0, 1.0));
    }

    float grain = texture(_SkyGrain, screen * vec2(7.0, 4.0)).r - 0.5;
    fragColor = vec4(sky + grain * (1.5 / 255.0), 1.0);
}
