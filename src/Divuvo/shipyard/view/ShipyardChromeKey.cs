using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;

namespace Divuvo.Shipyard.View;

/// <summary>A key of the yard's chrome: its plate, icon, caption and press.</summary>
public sealed class ShipyardChromeKey
{
    public required RectTransform Rt;
    public required Image Plate;
    public Image? Line;
    public RawImage? Icon;
    public TextLabel? Caption;
    /// <summary>A step key's number disc and its number.</summary>
    public Image? Disc;
    public TextLabel? Num;
    public required ShipyardPress Press;
    public string Action = "";
    public string? IconId;
    public string? CaptionKey;
    public bool Lit;
    /// <summary>The side of the key's icon when the key lays itself out.</summary>
    public float IconSize = 63;
    /// <summary>A rail pictured by a part, not an icon: makes its picture once (then none).</summary>
    public Func<UiTexture?>? MakePicture;
    public bool Pictured => IconId is null && Icon is not null;
}
