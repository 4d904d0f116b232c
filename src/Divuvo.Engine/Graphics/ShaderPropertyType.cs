namespace Divuvo.Engine.Graphics;

/// <summary>GLSL type of a declared shader uniform, as far as materials care.</summary>
public enum ShaderPropertyType
{
    Float,
    Int,
    Vector2,
    Vector3,
    Vector4,
    Matrix,
    Texture,
}
