using System.Globalization;
using Divuvo.Localisation;

namespace Divuvo.Hud.Main;

/// <summary>
/// The line under the tool in hand on the bar, in capitals in the language in force: "RESUME TO USE" while the player
/// has paused, the placed trigger bombs for the trigger bomb ("ACTIVE 2"), else "SELECTED". Each text is made once
/// per language (and per count), so a steady line makes no new string from frame to frame.
/// </summary>
internal sealed class DivuvoToolUsageLine
{
    private string? _language;
    private string _selected = string.Empty;
    private string _resume = string.Empty;
    private string _active = string.Empty;
    private string _activeCount = string.Empty;
    private uint _count = uint.MaxValue;
    private string _unavailable = string.Empty;
    private string _ready = string.Empty;
    private static readonly string[] SmallCounts = MakeCounts(100);

    public string For(bool paused, bool triggerBomb, uint placedTriggerBombs)
    {
        string language = ReferenceUiText.LanguageCode;
        if (language != _language)
        {
            _language = language;
            _selected = ReferenceUiText.Upper(ReferenceUiText.T("selected"));
            _resume = ReferenceUiText.Upper(ReferenceControlText.T("Сними паузу"));
            _active = ReferenceUiText.Upper(ReferenceUiText.T("active"));
            _unavailable = ReferenceUiText.Upper(ReferenceUiText.T("unavailable"));
            _ready = ReferenceUiText.Upper(ReferenceControlText.T("Готово"));
            _count = uint.MaxValue;
        }

        if (paused)
        {
            return _resume;
        }

        if (!triggerBomb)
        {
            return _selected;
        }

        if (placedTriggerBombs != _count)
        {
            _count = placedTriggerBombs;
            _activeCount = _active + " " + placedTriggerBombs.ToString(CultureInfo.InvariantCulture);
        }

        return _activeCount;
    }

    /// <summary>The big wave key's line without the shell: "UNAVAILABLE" while the world takes no tool, "ACTIVE" while
    /// the player's big wave runs, else "READY".</summary>
    public string HeroWave(bool unavailable, bool running)
    {
        For(false, false, 0);
        return unavailable ? _unavailable : running ? _active : _ready;
    }

    /// <summary>A count as a plain number; the small ones are made once.</summary>
    public static string Count(uint count) =>
        count < (uint)SmallCounts.Length ? SmallCounts[count] : count.ToString(CultureInfo.InvariantCulture);

    private static string[] MakeCounts(int n)
    {
        var counts = new string[n];
        for (int i = 0; i < n; i++)
        {
            counts[i] = i.ToString(CultureInfo.InvariantCulture);
        }

        return counts;
    }
}
