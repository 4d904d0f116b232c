using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;

namespace Divuvo.Shipyard.View;

/// <summary>A tile of the bottom row (a hull, a part, a material or a paint): plate, picture, name and press; its
/// picture is made lazily, within the frame's picture budget.</summary>
public sealed class ShipyardTile
{
    public required RectTransform Rt;
    public required Image Plate;
    /// <summary>The ring round the card: the accent while chosen.</summary>
    public Image? Ring;
    public required RawImage Pic;
    public TextLabel? Name;
    public required ShipyardPress Press;
    public string Key = "";
    public float Width;
    public Func<UiTexture?>? MakePicture;

    /// <summary>Whether what the picture is made from is at hand; a tile not ready is passed over until it is.</summary>
    public Func<bool>? PictureReady;
    public bool Lit;

    /// <summary>The rent badge at the upper right corner (ready-made tiles of rent ships).</summary>
    public RectTransform? Badge;

    /// <summary>A colour swatch: a disc in a ring on a bare hit area, with no card and no name.</summary>
    public bool Swatch;

    /// <summary>The colour its picture was last drawn in (material tiles).</summary>
    public uint Shade = uint.MaxValue;
}
