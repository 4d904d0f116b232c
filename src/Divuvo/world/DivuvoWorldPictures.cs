using System.Numerics;

namespace Divuvo.World;

/// <summary>What the world's own pictures (features, reef, icicles) share.</summary>
internal static class DivuvoWorldPictures
{
    /// <summary>The night's tint on the world's own pictures.</summary>
    public static readonly Vector4 NightTint = new(0.22f, 0.26f, 0.38f, 1f);
}
