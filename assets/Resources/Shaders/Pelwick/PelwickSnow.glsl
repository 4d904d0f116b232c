#shader Pelwick/PelwickSnow
// One depth of the world's falling snow (or rain, or ash), drawn in clip space from a static mesh of flake quads.
// Every flake carries its seeds; this stage places it in the view from the shared clock and the layer's drift, so
// the processor only sets these few vectors a frame.
// Per flake: texture coordinate 0 = (across seed, height seed, appear density, falls per period),
//            texture coordinate 1 = (atlas cell, size share, phase seed, spin in turns per fall).
// _SnowClock = (clock 0..1 over the period, density, slant of the fall, streak amount 0..1)
// _SnowLayer = (smallest size, largest size as shares of the view's height, opacity, streak length)
// _SnowDrift = (across shift, height shift, view aspect, sway)
// _SnowColour = tint of the flakes
// _SnowSea = (sea line as a share of the view's height, fade above it, 1 for a layer in front of the ships, atlas columns)
uniform vec4 _SnowClock = vec4(0.0, 0.0, 0.0, 0.0);
uniform vec4 _SnowLayer = vec4(0.004, 0.01, 1.0, 1.0);
uniform vec4 _SnowDrift = vec4(0.0, 0.0, 1.0, 0.0);
uniform vec4 _SnowColour = vec4(1.0);
uniform vec4 _SnowSea = vec4(0.0, 0.05, 0.0, 4.0);
uniform sampler2D _SnowPicture;
#vertex
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec4 vertexTexCoord;
layout(location = 5) in vec4 vertexFlake;
out vec2 v_uv;
out vec2 v_corner;
out float v_viewY;
void main()
{
    vec2 corner = vertexPosition.xy;
    v_corner = corner;
    float appear = vertexTexCoord.z;
    if (appear >= _SnowClock.y)
    {
        // Not shown at this density: every corner at one point outside the view, so nothing is drawn.
        v_uv = vec2(0.0);
        v_viewY = 0.0;
        gl_Position = vec4(4.0, 4.0, 0.0, 1.0);
        return;
    }
    float tau = 6.2831853;
    float aspect = max(_SnowDrift.z, 0.01);
    float falls = vertexTexCoord.w;
    float turn = _SnowClock.x * falls;
    float fall = fract(vertexTexCoord.y - turn + _SnowDrift.y);
    float sway = _SnowDrift.w * sin(tau * (turn * 0.5 + vertexFlake.z)) / aspect;
    float slant = _SnowClock.z;
    float across = fract(vertexTexCoord.x + _SnowDrift.x + sway - slant * fall / aspect * 0.1);
    // Half size as a share of the view's height.
    float r = (_SnowLayer.x + vertexFlake.y * (_SnowLayer.y - _SnowLayer.x)) * 0.5;
    // Flakes wrap just outside the view, so none pops in or out at an edge.
    float margin = _SnowLayer.y * max(_SnowLayer.w, 1.0);
    vec2 at = vec2(-margin + across * (1.0 + 2.0 * margin), -margin + fall * (1.0 + 2.0 * margin));
    float streak = 1.0 + (max(_SnowLayer.w, 1.0) - 1.0) * clamp(_SnowClock.w, 0.0, 1.0);
    vec2 offset;
    if (streak > 1.05)
    {
        // A streak along the fall, leaning with the wind: long down its length, narrow across.
        vec2 down = normalize(vec2(slant * 0.1 / aspect, -1.0));
        vec2 side = vec2(-down.y, down.x);
        offset = down * (-corner.y) * r * streak + side * corner.x * r * 0.45;
    }
    else
    {
        float angle = tau * (vertexFlake.z + vertexFlake.w * turn);
        float c = cos(angle), s = sin(angle);
        offset = vec2(c * corner.x - s * corner.y, s * corner.x + c * corner.y) * r;
    }
    // Offsets are in view heights; across the view one height is 1 / aspect of its width.
    vec2 view = at + vec2(offset.x / aspect, offset.y);
    if (_SnowSea.z > 0.5 && at.y + r * streak < _SnowSea.x)
    {
        // A flake in front of the ships wholly under the sea line: not drawn at all, rather than shaded to nothing.
        v_uv = vec2(0.0);
        v_viewY = 0.0;
        gl_Position = vec4(4.0, 4.0, 0.0, 1.0);
        return;
    }
    float columns = max(_SnowSea.w, 1.0);
    float cell = vertexFlake.x;
    vec2 cellAt = vec2(mod(cell, columns), floor(cell / columns));
    vec2 local = clamp(corner * 0.5 + 0.5, vec2(0.02), vec2(0.98));
    v_uv = (cellAt + local) / columns;
    v_viewY = view.y;
    gl_Position = vec4(view * 2.0 - 1.0, 0.0, 1.0);
}
#fragment
in vec2 v_uv;
in vec2 v_corner;
in float v_viewY;
out vec4 fragColor;
uniform vec4 _ScreenParams;
void main()
{
    vec4 flake;
    if (_SnowLayer.y * _ScreenParams.y < 9.0)
    {
        // A layer whose largest flake is a few pixels across shows no picture: a soft dot reads the same and spares
        // the texture reads, the dearest part of a flake on a software rasteriser.
        flake = vec4(1.0, 1.0, 1.0, 1.0 - smoothstep(0.5, 1.0, length(v_corner)));
    }
    else
    {
        // A little denser than painted: a small flake otherwise reads as the pale average of its cell.
        flake = texture(_SnowPicture, v_uv);
        flake.a = min(flake.a * 1.3, 1.0);
    }
    float a = flake.a * clamp(_SnowLayer.z, 0.0, 1.0);
    if (_SnowSea.z > 0.5)
    {
        // In front of the ships the snow ends at the sea line, fading out just above it.
        a *= smoothstep(_SnowSea.x, _SnowSea.x + max(_SnowSea.y, 0.0001), v_viewY);
    }
    if (a < 0.002)
    {
        discard;
    }
    fragColor = vec4(_SnowColour.rgb * flake.rgb * a, a);
}
