#shader Pelwick/SeaFloor
// Silt over bedrock with the floor's picture: the layer value carries the silt surface height and how much silt
// colour shows; the world's colours are laid over the picture (painted around the middle grey, so it is doubled),
// the rim just under the surface is lighter so the floor line reads against the water, and the floor darkens with
// depth under its surface. With PELWICK_SEAFLOOR_MOTTLE broad blotches of the shared detail noise vary it;
// PELWICK_SEAFLOOR_ICE lays snow on the top, turning to the ice colour below it; PELWICK_SEAFLOOR_REEF grows coral
// in a band under the surface and lets the light of the shallows brighten it. _FloorOrigin carries the world origin
// (x within one picture repeat, z within one mottle repeat) so the picture stays put when the world is recentred.
uniform sampler2D _MainTex;
uniform float _PelwickDaylight = 1.0;
uniform vec4 _PelwickNightTint = vec4(0.22, 0.26, 0.38, 1.0);
uniform float _RimDepth = 2.0;
uniform vec4 _Color = vec4(0.56, 0.48, 0.32, 1.0);
uniform vec4 _UnderColor = vec4(0.30, 0.27, 0.25, 1.0);
uniform vec4 _PictureRepeats = vec4(0.01, 0.01, 0.0, 0.0);
uniform vec4 _FloorOrigin = vec4(0.0);
uniform float _MottleDepth = 0.25;
uniform float _MottleRepeats = 0.0001;
#ifdef PELWICK_SEAFLOOR_MOTTLE
uniform sampler2D _MottleNoise;
#endif
#ifdef PELWICK_SEAFLOOR_ICE
uniform vec4 _PelwickIceUnder = vec4(0.435, 0.824, 0.878, 0.45);
uniform vec4 _PelwickIceFit = vec4(1.4, 2.5, 45.0, 0.0);
#endif
#ifdef PELWICK_SEAFLOOR_REEF
uniform vec4 _PelwickReefFit = vec4(2.0, 0.5, 12.0, 0.25);
#endif
#vertex
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
uniform mat4 _MatrixMVP;
out vec2 v_layer;
out vec2 v_at;
void main()
{
    v_layer = vertexTexCoord;
    v_at = vertexPosition.xy;
    gl_Position = _MatrixMVP * vec4(vertexPosition, 1.0);
}
#fragment
in vec2 v_layer;
in vec2 v_at;
out vec4 fragColor;
void main()
{
    float below = max(v_layer.x - v_at.y, 0.0);
    vec3 picture = texture(_MainTex, vec2(v_at.x + _FloorOrigin.x, v_at.y) * _PictureRepeats.xy).rgb * 2.0;
    vec3 top = _Color.rgb;
    vec3 under = _UnderColor.rgb;
    vec3 colour = mix(under, top, clamp(v_layer.y, 0.0, 1.0));
#ifdef PELWICK_SEAFLOOR_ICE
    // Snow on the first metres, turning to the ice's own colour and fading into the deep ice under it.
    float snow = _PelwickIceFit.x, turn = max(_PelwickIceFit.y, 0.001), fade = max(_PelwickIceFit.z, 0.001);
    float icy = smoothstep(snow, snow + turn, below);
    colour = mix(colour, mix(colour, _PelwickIceUnder.rgb, clamp(_PelwickIceUnder.a * 2.0, 0.0, 1.0)), icy);
    colour *= 1.0 - 0.35 * clamp((below - snow - turn) / fade, 0.0, 1.0);
#endif
#ifdef PELWICK_SEAFLOOR_REEF
    // Coral in a band just under the surface (its edge softened by the blur), sand over it where there is silt, and
    // the shallows brighter.
    float blur = max(_PelwickReefFit.y, 0.001);
    float coral = 1.0 - smoothstep(_PelwickReefFit.x - blur, _PelwickReefFit.x + blur, below);
    colour = mix(colour, under, coral * (1.0 - clamp(v_layer.y, 0.0, 1.0) * 0.5));
    colour *= 1.0 + _PelwickReefFit.w * (1.0 - clamp(-v_layer.x / max(_PelwickReefFit.z, 0.001), 0.0, 1.0));
#endif
    colour *= picture;
#ifdef PELWICK_SEAFLOOR_MOTTLE
    float n = texture(_MottleNoise, vec2(v_at.x + _FloorOrigin.z, v_at.y) * _MottleRepeats).r;
    colour *= 1.0 + _MottleDepth * (n - 0.5) * 2.0;
#endif
    float rim = 1.0 - clamp(below / max(_RimDepth, 1e-3), 0.0, 1.0);
    colour *= 0.8 + 0.35 * rim;
    colour *= 1.0 - 0.5 * clamp(below / 60.0, 0.0, 1.0);
    float day = clamp(_PelwickDaylight, 0.0, 1.0);
    colour *= mix(_PelwickNightTint.rgb * 0.5, vec3(1.0), day);
    fragColor = vec4(colour, 1.0);
}
