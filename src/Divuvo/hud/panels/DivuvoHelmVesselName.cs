using System.Globalization;
using Divuvo.Localisation;

namespace Divuvo.Hud.Panels;

/// <summary>
/// The name the helm stands under: the ship's own name, and while a second ship is afloat the number of the one the
/// helm works after it ("GALLEON  /  SHIP 2"), so the player knows which of the two answers. The last text is kept,
/// so a helm refreshed every frame builds it again only when the name, the number or the language changed.
/// </summary>
internal static class DivuvoHelmVesselName
{
    private static string? s_name;
    private static string? s_language;
    private static uint s_ship;
    private static string s_text = string.Empty;

    /// <param name="name">the selected ship's display name</param>
    /// <param name="secondShipAfloat">whether the session has a second ship</param>
    /// <param name="selectedShip">the native id of the ship the helm works (0 the first)</param>
    public static string Of(string name, bool secondShipAfloat, uint selectedShip)
    {
        if (!secondShipAfloat)
        {
            return name;
        }

        string language = ReferenceUiText.LanguageCode;
        if (!ReferenceEquals(name, s_name) || selectedShip != s_ship || !string.Equals(language, s_language, StringComparison.Ordinal))
        {
            string number = ReferenceUiText.Upper(ReferenceUiText.Format("ship_control_ship_number",
                (selectedShip + 1UL).ToString(CultureInfo.InvariantCulture))) ?? string.Empty;
            s_text = name + "  /  " + number;
            s_name = name;
            s_ship = selectedShip;
            s_language = language;
        }

        return s_text;
    }
}
