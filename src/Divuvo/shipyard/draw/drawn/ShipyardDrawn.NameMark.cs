using Divuvo.Shipyard.Model;

namespace Divuvo.Shipyard.Draw.Drawn;

public static partial class ShipyardDrawn
{
    /// <summary>A ship's name painted near the bow: its sprite and top-left pixel in the hull picture's frame.</summary>
    public sealed class NameMark
    {
        public ShipyardSprite Sprite = new();
        public float X, Y, Em, Squeeze;
    }
}
