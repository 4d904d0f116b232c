using System.Numerics;

namespace Divuvo.Engine.UI.Graphics;

/// <summary>
/// A picture cut from a texture: a rectangle in texture pixels (y up from the texture's
/// bottom), a pivot, pixels per unit and an optional nine-slice border (left, bottom, right,
/// top, in pixels). Immutable; identity matters to change-only code.
/// </summary>
public sealed class UiSprite
{
    private static int s_nextId;

    public UiSprite(UiTexture texture, UiRect rect, Vector2 pivot, float pixelsPerUnit = 100, Vector4 border = default, string name = "")
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!(pixelsPerUnit > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, $"Sprite '{name}' needs positive pixels per unit.");
        }
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
        Name = name;
        Id = Interlocked.Increment(ref s_nextId);
    }

    /// <summary>A sprite over the whole texture, centred pivot, 100 pixels per unit.</summary>
    public static UiSprite Create(UiTexture texture, Vector4 border = default, string name = "") =>
        new(texture, new UiRect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100, border, name);

    public UiTexture Texture { get; }

    public UiRect Rect { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Nine-slice border in pixels: X left, Y bottom, Z right, W top.</summary>
    public Vector4 Border { get; }

    public string Name { get; }

    /// <summary>Process-unique identity number.</summary>
    public int Id { get; }

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>A ring's depth, in pixels in from the sprite's outer edge, past which its sliced sides and middle are
    /// clear, the filter's reach included (0: the sprite is not known to be hollow). A sliced image of it draws those
    /// sides only as deep as the ring and leaves the middle out: the rest would be shaded only to be thrown away.</summary>
    public float Hollow { get; init; }

    /// <summary>UV of a point of the sprite rect given in pixels from the rect's bottom-left.</summary>
    public Vector2 Uv(float px, float py) => Texture.MapUv((Rect.X + px) / Texture.Width, (Rect.Y + py) / Texture.Height);
}
