#shader Pelwick/PelwickLightning
// A lightning bolt: a strip in clip space from the top of the screen down to its foot. The positions carry the
// strip's nominal centre 0.1 to each side; the first component of the rows channel is the channel's sideways
// offset minus or plus one (its sign says the side), then the strike height, the life and the growth; the strikes
// channel holds the seed and the strike. Each strike flashes white-hot and dies down before the next.
#vertex
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec4 vertexTexCoord;
layout(location = 5) in vec2 vertexTexCoord1;
out float v_side;
out vec4 v_rows;
out vec2 v_strike;
void main()
{
    float side = vertexTexCoord.x < 0.0 ? -1.0 : 1.0;
    float offset = vertexTexCoord.x - side;
    float centre = vertexPosition.x - side * 0.1;
    // A thin strip: the glow reaches some 7 pixels either side on a 1000-pixel-wide screen.
    float x = centre + offset * 0.3 + side * 0.014;
    v_side = side;
    v_rows = vertexTexCoord;
    v_strike = vertexTexCoord1;
    gl_Position = vec4(x, vertexPosition.y, 0.0, 1.0);
}
#fragment
in float v_side;
in vec4 v_rows;
in vec2 v_strike;
out vec4 fragColor;
void main()
{
    float across = abs(v_side);
    float core = 1.0 - smoothstep(0.0, 0.3, across);
    float glow = 1.0 - across;
    float life = clamp(v_rows.z, 0.0, 1.0);
    float strike = v_strike.y;
    float flash;
    if (strike < 0.5)
    {
        // The leader feels its way down, faint.
        flash = 0.55;
    }
    else
    {
        float local = fract((life - 0.3) / 0.7 * 3.0);
        flash = 0.35 + 0.65 * (1.0 - local) * (1.0 - local);
    }
    flash *= 1.0 - 0.4 * life;
    vec3 colour = mix(vec3(0.55, 0.68, 1.0) * glow, vec3(1.0), core);
    float a = clamp((core + glow * glow * 0.7) * flash, 0.0, 1.0);
    fragColor = vec4(colour * a, a);
}
