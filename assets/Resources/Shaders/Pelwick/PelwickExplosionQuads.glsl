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
#include Shaders/Pelwick/Stages/Fireball
void main()
{
    fragColor = Fireball(v_uv, v_look.x, v_look.y, clamp(v_look.z, 0.0, 1.0));
}
