#shader Pelwick/PelwickExplosionQuads
// A fireball: the explosion flipbook's frame for the blast's progress, its billows from the atlas variant, a white
// flash at the start and a fade as it turns to smoke. Texture coordinate 1 holds the variant, the kind (1 fire,
// 2 mist, 3 sodium), the progress and the ship slot.
uniform sampler2D _ExplosionAtlas;
uniform sampler2D _ExplosionBook;
uniform float _FireballGrowth = 0.6;
uniform float _PelwickDaylight = 1.0;
uniform vec4 _PelwickNightTint = vec4(0.22, 0.26, 0.38, 1.0);
#vertex
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec4 vertexTexCoord;
layout(location = 5) in vec4 vertexTexCoord2;
uniform mat4 _MatrixMVP;
out vec2 v_uv;
out vec4 v_look;
void main()
{
    v_uv = vertexTexCoord.xy;
    v_look = vertexTexCoord2;
    gl_Position = _MatrixMVP * vec4(vertexPosition, 1.0);
}
#fragment
in vec2 v_uv;
in vec4 v_look;
out vec4 fragColor;
void main()
{
    float p = clamp(v_look.z, 0.0, 1.0);
    float kind = v_look.y;
    float frame = min(floor(p * 16.0), 15.0);
    vec2 cell = vec2(mod(frame, 4.0), floor(frame / 4.0));
    vec4 book = texture(_ExplosionBook, (cell + v_uv) / 4.0);
    float variant = v_look.x;
    vec2 vcell = vec2(mod(variant, 2.0), floor(variant / 2.0));
    vec4 detail = texture(_ExplosionAtlas, (vcell + v_uv) / 2.0);
    vec3 colour = book.rgb * mix(vec3(1.0), detail.rgb * 1.4, 0.35);
    float a = book.a * mix(1.0, detail.a, 0.5);
    if (kind > 1.5 && kind < 2.5)
    {
        colour = mix(vec3(0.85, 0.9, 0.95), colour, 0.15);
    }
    else if (kind > 2.5)
    {
        colour *= vec3(1.1, 1.0, 0.55);
    }
    float flash = 1.0 - smoothstep(0.0, 0.12, p);
    colour = mix(colour, vec3(1.0, 0.97, 0.85), flash * 0.8);
    float smoke = smoothstep(0.45, 1.0, p);
    float day = clamp(_PelwickDaylight, 0.0, 1.0);
    colour = mix(colour, colour * mix(_PelwickNightTint.rgb, vec3(1.0), day), smoke);
    a *= 1.0 - smoothstep(0.75, 1.0, p);
    fragColor = vec4(colour, clamp(a, 0.0, 1.0));
}
