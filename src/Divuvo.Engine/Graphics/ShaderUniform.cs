using System.Numerics;

namespace Divuvo.Engine.Graphics;

/// <summary>
/// A uniform declared in a shader's source: property id, type, array length (1 for a plain
/// uniform) and the default from its GLSL initialiser (zero when it has none).
/// </summary>
public readonly record struct ShaderUniform(int Id, string Name, ShaderPropertyType Type, int ArrayLength, Vector4 Default, bool HasInitializer);
