using Divuvo.Shipyard.Model;

namespace Divuvo.Shipyard.View.Wheels;

/// <summary>The name typed on the wheel editor's card: cleaned like every ship name and cut to what the hull's side
/// shows; a name that cleans away to nothing is refused, so the ship keeps the one it had.</summary>
public static class ShipyardWheelNames
{
    /// <summary>The most UTF-16 units the name field takes (the side of a hull shows no more).</summary>
    public const int FieldLength = 20;

    /// <summary>The name to keep, or none when what was typed cleans away (only spaces or control characters).</summary>
    public static string? Typed(string? typed)
    {
        string clean = ShipyardNames.Clean(typed);
        if (clean.Length > FieldLength)
        {
            int n = char.IsHighSurrogate(clean[FieldLength - 1]) ? FieldLength - 1 : FieldLength;
            clean = clean[..n].TrimEnd();
        }

        return clean.Length == 0 ? null : clean;
    }
}
