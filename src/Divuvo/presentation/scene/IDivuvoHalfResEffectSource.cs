using System.Numerics;
using Divuvo.Engine.Graphics;

namespace Divuvo.Presentation;

/// <summary>Effects of one kind (smoke, explosions) that draw per ship slot into the half-resolution targets.</summary>
public interface IDivuvoHalfResEffectSource
{
    Material Material { get; }

    /// <summary>Particles of the slot to draw this frame.</summary>
    int Count(int slot);

    /// <summary>The slot's mesh, in world space; null when it has none.</summary>
    Mesh? GetMesh(int slot);

    MaterialPropertyBlock? GetPropertyBlock(int slot);

    /// <summary>World bounds of the slot's particles (min x, min y, max x, max y).</summary>
    Vector4 GetBounds(int slot);
}
