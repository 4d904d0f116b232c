/*
 * Selects how texture coordinates outside 0..1 resolve; a default-initialised value is Repeat.
 */
namespace Divuvo.Engine.Graphics;

public enum TextureWrapMode
{
    Repeat,
    Clamp,
    Mirror,
}
