using Divuvo.Localisation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Hud.Main;

/// <summary>
/// The words of the main bar's world event line. A status is the event's name and its state in the wording that
/// agrees with that event ("BIG WAVE STARTING…", "STORM ACTIVE"), upper-cased, without a closing full stop; the last
/// few are kept so a steady line costs no text a frame.
/// </summary>
public static class DivuvoWorldEventStatusText
{
    /// <summary>How far a wave's front or middle line must stand off the still sea, in metres, to count as arrived.</summary>
    public const float ArrivedHeight = 5f;

    /// <summary>How far beyond the hull's ends a slice still counts as at the ship, in metres.</summary>
    public const float ShipMargin = 10f;

    private const int Kept = 6;
    private static readonly (string Event, string State, string Language, string Text)[] s_kept = new (string, string, string, string)[Kept];
    private static int s_next;

    /// <summary>The status of <paramref name="eventKey"/> in <paramref name="stateKey"/> in the language in force.</summary>
    public static string Of(string eventKey, string stateKey)
    {
        string language = ReferenceUiText.LanguageCode;
        foreach ((string Event, string State, string Language, string Text) kept in s_kept)
        {
            if (ReferenceEquals(kept.Event, eventKey) && ReferenceEquals(kept.State, stateKey) && string.Equals(kept.Language, language, StringComparison.Ordinal))
            {
                return kept.Text;
            }
        }

        string text = Compose(eventKey, stateKey);
        s_kept[s_next] = (eventKey, stateKey, language, text);
        s_next = (s_next + 1) % Kept;
        return text;
    }

    /// <summary>The event's name, a space and its state's wording for that event, trailing full stops dropped,
    /// upper-cased in the language in force.</summary>
    public static string Compose(string eventKey, string stateKey) =>
        ReferenceUiText.Upper(ReferenceUiText.T(eventKey) + " " + ReferenceUiText.Variant(stateKey, eventKey).TrimEnd('.')) ?? string.Empty;

    /// <summary>True when one of the first <paramref name="count"/> slices lies within the hull's span widened by
    /// <see cref="ShipMargin"/> on both sides and its front or middle line stands at least <see cref="ArrivedHeight"/>
    /// off the still sea.</summary>
    public static bool WaveAtShip(ReadOnlySpan<OceanDetailedSlice> slices, int count, float hullMinX, float hullMaxX)
    {
        count = Math.Min(count, slices.Length);
        for (int i = 0; i < count; i++)
        {
            OceanDetailedSlice slice = slices[i];
            if (slice.X >= hullMinX - ShipMargin && slice.X <= hullMaxX + ShipMargin
                && (MathF.Abs(slice.FrontLine) >= ArrivedHeight || MathF.Abs(slice.MidLine) >= ArrivedHeight))
            {
                return true;
            }
        }

        return false;
    }
}
