namespace Divuvo.Engine.Graphics;

/// <summary>How a draw's colour combines with what is already in the target.</summary>
public enum BlendMode
{
    /// <summary>src·a + dst·(1−a).</summary>
    Alpha,
    /// <summary>Replaces the target (no blending).</summary>
    Opaque,
    /// <summary>src·a + dst.</summary>
    Additive,
    /// <summary>src + dst·(1−a), for premultiplied colour.</summary>
    Premultiplied,
    /// <summary>src·dst.</summary>
    Multiply,
}
