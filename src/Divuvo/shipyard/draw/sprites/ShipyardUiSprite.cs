using System.Numerics;

namespace Divuvo.Shipyard.Draw.Sprites;

/// <summary>A sprite made in code: the whole texture, pivot at the centre, 100 pixels per unit and
/// an optional nine-slice border (left, bottom, right, top) in pixels.</summary>
public sealed class ShipyardUiSprite(ShipyardTexture texture, string name, Vector4 border = default)
{
    public ShipyardTexture Texture { get; } = texture;
    public string Name { get; } = name;
    public Vector4 Border { get; } = border;
    public Vector2 Pivot => new(0.5f, 0.5f);
    public float PixelsPerUnit => 100;
    public (int X, int Y, int W, int H) Rect => (0, 0, Texture.Width, Texture.Height);

    /// <summary>False once the engine has destroyed the texture; caches then rebuild the sprite.</summary>
    public bool Exists => Texture.IsAlive;
}
