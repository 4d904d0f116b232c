#shader Pelwick/PelwickShip
// The hull: the exterior picture where it covers the point, the material colour elsewhere, lit by the scene
// light; lamps and hot points glow more the darker the sky is. With PELWICK_HEAT_LOOK a hot point glows in the look
// of _PelwickHeatLook.x (1: a red to yellow-white ramp; 2: the same over charred wood and metal; 3: a glow laid over
// the lit hull) and the capsules of _PelwickHeatKeepZones (axis ends) and _PelwickHeatKeepShape (radius) keep the
// faces of fresh burn cuts glowing; _PelwickHeatLook.y says how many capsules there are.
// A gold coat spreads over a plane from the tapped spot of its picture: _PelwickPlaneGold = (reach, shining band at
// the edge, tap u, tap v) in picture units (u scaled by the picture's width over its height);
// _PelwickPlaneGoldShape = (that aspect, where the gleam sweeps along u, 1 when _PelwickPlaneGoldTex holds the
// plane's gold picture, the coat's clock). A reach of 0 is no coat; the coat is drawn only under PELWICK_PLANE_GOLD.
// A plane's scorched skin chars towards _PelwickPlaneChar.rgb by its rot (0 on sound skin, the scorch painted in as
// it burns), as far as _PelwickPlaneChar.a lets it: plane sessions set it, every other ship has 0 and no char.
uniform sampler2D _MainTex;
// Where a point's picture coordinate falls in the picture (xy scale, zw offset): a picture that reaches past the
// ship's cells holds them in part of it. Everything else keyed to the hull (wear, frost, gold) keeps the coordinate.
uniform vec4 _MainTex_ST = vec4(1.0, 1.0, 0.0, 0.0);
uniform float _PelwickDaylight = 1.0;
uniform vec4 _PelwickNightTint = vec4(0.22, 0.26, 0.38, 1.0);
uniform vec4 _PelwickLampSpot = vec4(0.0, 0.0, 1.0, 0.0);
uniform vec4 _LampColor = vec4(1.0, 0.82, 0.45, 1.0);
// The published pose: both endpoints of every point in a float texture, 512 points a row (size: 512, rows, 1/512,
// 1/rows), blended by the alpha, shifted by the root offset on x; a hull point then stands at the depth of its plane
// (hull depth: multiplier, offset). The mesh's position stream carries (point index, plane, 0) while it is on.
uniform float _UsePublishedPose = 0.0;
uniform sampler2D _PublishedPosePair;
uniform vec4 _PublishedPoseSize = vec4(0.0);
uniform float _PublishedPoseAlpha = 1.0;
uniform float _PublishedPoseRootOffsetX = 0.0;
uniform vec4 _PublishedPoseHullDepth = vec4(0.0);
uniform vec4 _PelwickPlaneChar = vec4(0.0);
#ifdef PELWICK_PLANE_GOLD
// Only while a coat shows: the software rasteriser works out both sides of a branch, so the coat's sums would cost
// every hull pixel of every ship without it.
uniform vec4 _PelwickPlaneGold = vec4(0.0);
uniform vec4 _PelwickPlaneGoldShape = vec4(2.9, -100.0, 0.0, 0.0);
uniform sampler2D _PelwickPlaneGoldTex;
#endif
#ifdef PELWICK_SHIP_WEAR
// The worn surface of the higher graphics tiers: one channel, 0.5 untouched paint, darker grime and rust, lighter
// paint rubbed thin; _PelwickWearTiles.xy repeats it across the hull (one tile a few metres).
uniform sampler2D _PelwickWearTex;
uniform vec4 _PelwickWearTiles = vec4(1.0, 1.0, 0.0, 0.0);
#endif
#ifdef PELWICK_FROST
// Frost of a cold world: state (snow cap / ship height, glaze film, snow, bow sign), rime tiles over the picture,
// the four stages (spray, creep, rig, white), the ship's shape (spray band, rigging from, top; metres above the sea;
// then the ice glow, the least light the ice takes)
// and the melt (kelvin, 1 / range, rig thickening).
uniform vec4 _PelwickFrostState = vec4(0.0);
uniform vec4 _PelwickRimeTiles = vec4(1.0, 1.0, 0.0, 0.0);
uniform vec4 _PelwickFrostStages = vec4(0.0);
uniform vec4 _PelwickFrostShape = vec4(1.5, 3.0, 6.0, 0.0);
uniform vec4 _PelwickFrostMelt = vec4(320.0, 0.02, 1.5, 0.0);
uniform sampler2D _PelwickRimeTex;
#endif
#ifdef PELWICK_HEAT_LOOK
uniform vec4 _PelwickHeatLook = vec4(0.0, 0.0, 0.0, 0.0);
uniform vec4 _PelwickHeatKeepZones[16];
uniform vec4 _PelwickHeatKeepShape[16];
#endif
#vertex
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 3) in vec4 vertexColor;
layout(location = 5) in vec4 vertexPointState;
layout(location = 6) in vec2 vertexPointWear;
layout(location = 7) in float vertexPointIndex;
uniform mat4 _MatrixMVP;
// Few outputs, packed four to a slot: the software rasteriser sets up every slot for each triangle, and a big hull's
// triangles cover a pixel or two each. The world position has a slot of its own so that the variants that never
// read it (no frost, heat look or event light) drop it. The point's kind (0 a hull point, 1 the skirt outside the
// outline, 2 a rope of the structure layer) is the same at a triangle's three corners, so it reaches every pixel
// exactly.
out vec4 v_uvWear;
out vec4 v_colorKind;
out vec4 v_state;
out vec2 v_world;
void main()
{
    vec3 position = vertexPosition;
    // The skirt outside the outline has no point of its own (index -1): it comes placed on the drawn pose.
    // A rope of the structure layer (index -2) is its own colour all along, whatever the picture under it holds.
    float kind = vertexPointIndex < -1.5 ? 2.0 : (vertexPointIndex < -0.5 ? 1.0 : 0.0);
#ifdef PELWICK_PUBLISHED_POSE
    if (kind < 0.5 && _UsePublishedPose > 0.5)
    {
        int index = int(vertexPosition.x + 0.5);
        int width = int(_PublishedPoseSize.x + 0.5);
        vec4 ends = texelFetch(_PublishedPosePair, ivec2(index % width, index / width), 0);
        position = vec3(ends.xy + (ends.zw - ends.xy) * _PublishedPoseAlpha + vec2(_PublishedPoseRootOffsetX, 0.0),
            vertexPosition.y * _PublishedPoseHullDepth.x + _PublishedPoseHullDepth.y);
    }
#endif
    // V counts up from the keel, and the loaded picture keeps its bottom row first, so V samples it as it is.
    v_uvWear = vec4(vertexTexCoord, vertexPointWear);
    v_colorKind = vec4(vertexColor.rgb, kind);
    v_state = vertexPointState;
    v_world = position.xy;
    gl_Position = _MatrixMVP * vec4(position, 1.0);
}
#fragment
#include Shaders/Pelwick/Stages/EventLightGrid
in vec4 v_uvWear;
in vec4 v_colorKind;
in vec4 v_state;
in vec2 v_world;
out vec4 fragColor;
void main()
{
    vec2 uv = v_uvWear.xy;
    vec2 wear = v_uvWear.zw;
    vec2 world = v_world;
    vec2 at = uv * _MainTex_ST.xy + _MainTex_ST.zw;
    bool skirt = v_colorKind.w > 0.5 && v_colorKind.w < 1.5;
    bool plain = v_colorKind.w > 1.5;
    vec4 picture = texture(_MainTex, at);
    // Beyond the outline only the picture shows: where it is clear there is no hull to fill with material colour,
    // and past its edge the clamped border would smear into a streak.
    if (skirt && (picture.a <= 0.5 || any(lessThan(at, vec2(0.0))) || any(greaterThan(at, vec2(1.0)))))
    {
        discard;
    }
    vec3 base = picture.a > 0.5 && !plain ? picture.rgb : v_colorKind.rgb;
    base = mix(base, vec3(0.45, 0.22, 0.10), clamp(wear.x, 0.0, 1.0) * 0.6);
    base = mix(base, vec3(0.18, 0.34, 0.16), clamp(wear.y, 0.0, 1.0) * 0.5);
    base *= 1.0 - 0.25 * clamp(v_state.y, 0.0, 1.0);
    base = mix(base, _PelwickPlaneChar.rgb, _PelwickPlaneChar.a * clamp(v_state.w, 0.0, 1.0));
#ifdef PELWICK_SHIP_WEAR
    float worn = texture(_PelwickWearTex, uv * _PelwickWearTiles.xy).r;
    base *= 1.0 + (worn - 0.5) * 0.55;
#endif
#ifdef PELWICK_PLANE_GOLD
    float goldCoat = 0.0;
    if (_PelwickPlaneGold.x > 0.0)
    {
        // The coat: solid gold inside the reach, a bright band where it is still spreading, the gleam's streak
        // sweeping along the plane once it is covered. Without the gold picture the hull's own shades become gold.
        float aspect = max(_PelwickPlaneGoldShape.x, 0.01);
        vec2 fromTap = vec2((uv.x - _PelwickPlaneGold.z) * aspect, uv.y - _PelwickPlaneGold.w);
        float r = length(fromTap);
        float soft = max(fwidth(r), 0.002);
        goldCoat = 1.0 - smoothstep(_PelwickPlaneGold.x - soft, _PelwickPlaneGold.x + soft, r);
        if (goldCoat > 0.0)
        {
            float shade = dot(base, vec3(0.299, 0.587, 0.114));
            vec3 gold = mix(vec3(0.50, 0.31, 0.05), vec3(1.0, 0.80, 0.30), smoothstep(0.10, 0.90, shade));
            gold = mix(gold, vec3(1.0, 0.93, 0.62), smoothstep(0.80, 1.0, shade) * 0.6);
            if (_PelwickPlaneGoldShape.z > 0.5)
            {
                vec4 painted = texture(_PelwickPlaneGoldTex, uv);
                gold = painted.a > 0.5 ? painted.rgb : gold;
            }
            // A soft sheen from the top of the picture, as if the sky shone on the metal.
            gold *= 0.88 + 0.24 * smoothstep(0.2, 0.9, uv.y);
            float band = _PelwickPlaneGold.y > 0.0 ? 1.0 - smoothstep(0.0, _PelwickPlaneGold.y, _PelwickPlaneGold.x - r) : 0.0;
            gold = mix(gold, vec3(1.0, 0.97, 0.84), band * 0.85);
            float along = uv.x * aspect + 0.35 * uv.y;
            float gleam = exp(-pow((along - _PelwickPlaneGoldShape.y) / 0.09, 2.0));
            gold += vec3(1.0, 0.94, 0.72) * gleam * 0.9;
            base = mix(base, gold, goldCoat);
        }
    }
#endif
    float frostCover = 0.0;
    vec3 frostIce = vec3(1.0);
#ifdef PELWICK_FROST
    {
        // Spray ice glazes the hull near the water, frost creeps up from it, the rigging ices over and at last a
        // white coat lies on everything; warm hull melts it all.
        float h = world.y;
        float rime = texture(_PelwickRimeTex, uv * _PelwickRimeTiles.xy).r;
        vec4 st = clamp(_PelwickFrostStages, 0.0, 1.0);
        float band = max(_PelwickFrostShape.x, 0.5);
        float top = max(_PelwickFrostShape.z, 1.0);
        float spray = st.x * (1.0 - smoothstep(0.0, band * (0.6 + 0.8 * rime), h));
        float front = st.y * top + (rime - 0.5) * band;
        float creep = st.y > 0.0 ? 1.0 - smoothstep(front - band, front, h) : 0.0;
        float rig = st.z * smoothstep(_PelwickFrostShape.y * 0.6, _PelwickFrostShape.y, h) * min(1.0, 0.5 + 0.5 * _PelwickFrostMelt.z);
        float cap = smoothstep(top - 2.0 - _PelwickFrostState.x * top, top - 2.0, h);
        float white = st.w * (_PelwickFrostState.z + (1.0 - _PelwickFrostState.z) * cap);
        float melt = 1.0 - clamp((v_state.z - _PelwickFrostMelt.x) * _PelwickFrostMelt.y, 0.0, 1.0);
        float cover = clamp(max(max(spray * 0.85, creep * 0.65), max(rig * 0.75, white * 0.8)) * (0.55 + 0.45 * rime), 0.0, 1.0) * melt;
        frostIce = mix(vec3(0.74, 0.87, 0.95), vec3(0.97, 0.99, 1.0), rime) + vec3(0.12) * _PelwickFrostState.y * spray;
        frostCover = cover;
    }
#endif
    float day = clamp(_PelwickDaylight, 0.0, 1.0);
    vec3 lit = base * mix(_PelwickNightTint.rgb, vec3(1.0), day);
#ifdef PELWICK_FROST
    // Ice is never darker than the world's ice glow (the shape's fourth value).
    lit = mix(lit, frostIce * mix(_PelwickNightTint.rgb, vec3(1.0), max(day, _PelwickFrostShape.w)), frostCover);
#endif
    float dark = 1.0 - day;
    float lamp = clamp(v_state.x, 0.0, 1.0);
    lit += _LampColor.rgb * lamp * (0.35 + 0.65 * dark);
    // The lamp's spot is a circle in camera pixels, as on the sea and the world's pictures.
    float spot = _PelwickLampSpot.w * max(0.0, 1.0 - length(gl_FragCoord.xy - _PelwickLampSpot.xy) / max(_PelwickLampSpot.z, 1.0));
    lit += base * _LampColor.rgb * spot * dark;
#ifdef PELWICK_EVENT_LIGHTS
    // Blasts, fires and lightning strikes nearby light the hull, as much as the dark lets them show.
    lit += base * pelwickEventLight(world);
#endif
#ifdef PELWICK_HEAT_LOOK
    float keep = 0.0;
    int zones = int(_PelwickHeatLook.y + 0.5);
    for (int k = 0; k < 16; k++)
    {
        if (k >= zones)
        {
            break;
        }
        vec2 a = _PelwickHeatKeepZones[k].xy;
        vec2 ab = _PelwickHeatKeepZones[k].zw - a;
        float along = clamp(dot(world - a, ab) / max(dot(ab, ab), 0.000001), 0.0, 1.0);
        float r = max(_PelwickHeatKeepShape[k].x, 0.001);
        keep = max(keep, 1.0 - smoothstep(0.0, r, length(world - a - ab * along)));
    }
    int look = int(_PelwickHeatLook.x + 0.5);
    float t = v_state.z;
    float heat = max(clamp((t - 450.0) / 1100.0, 0.0, 1.0), keep * 0.55);
    vec3 glow = mix(vec3(0.55, 0.05, 0.0), vec3(1.0, 0.45, 0.08), smoothstep(0.0, 0.5, heat));
    glow = mix(glow, vec3(1.0, 0.92, 0.70), smoothstep(0.5, 1.0, heat));
    float strength = heat * (0.75 + 0.25 * dark);
    if (look == 2)
    {
        lit *= 1.0 - 0.55 * smoothstep(300.0, 450.0, t) * (1.0 - heat);
        lit = mix(lit, glow, strength);
    }
    else if (look == 3)
    {
        lit += glow * strength;
    }
    else
    {
        lit = mix(lit, glow, strength);
    }
#else
    float heat = clamp((v_state.z - 400.0) / 900.0, 0.0, 1.0);
    lit = mix(lit, vec3(1.0, 0.35, 0.08), heat * 0.8);
#endif
    fragColor = vec4(lit, 1.0);
}
