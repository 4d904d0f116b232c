/*
 * Converts colour keys to and from #RRGGBB text; Parse throws on whatever TryParse refuses, null
 * included.
 */
using System.Globalization;

namespace ShipBaker;

public static class Colour
{
    public static string Text(uint key) => "#" + key.ToString("X6", CultureInfo.InvariantCulture);

    public static bool TryParse(string? text, out uint key)
    {
        key = 0;
        // The length test leaves six digits, and AllowHexSpecifier admits no sign or space.
        return text is { Length: 7 } && text[0] == '#'
            && uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out key);
    }

    public static uint Parse(string text) =>
        TryParse(text, out uint key) ? key : throw new InvalidDataException("Not a #RRGGBB colour: " + text);
}
