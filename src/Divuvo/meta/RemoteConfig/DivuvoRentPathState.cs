/*
 * Holds the rent path's counters, day marks and ship ids as settable properties, so a JSON
 * serializer can fill and write them by name. The offered ships live in one comma-separated
 * string, which WasOffered and OfferedCount split anew on each call. Describe puts the progress on
 * one culture-independent line, without the two day numbers.
 */
using System.Globalization;
using System.Text;

namespace Divuvo.Meta.RemoteConfig;

/// <summary>The stored progress of the rent path; the member names are the JSON names under
/// "Divuvo.RentPath.State.v1". Counters stop at 100000.</summary>
public sealed class DivuvoRentPathState
{
    public const int CounterLimit = 100000;

#pragma warning disable IDE1006 // The stored JSON names are the field names.
    public int newcomerOffers { get; set; }
    public string offered { get; set; } = "";
    /// <summary>
    /// Starts at the limit, so a new state reads as a very long gap since the last window, not as a
    /// window just shown.
    /// </summary>
    public int sinceWindow { get; set; } = CounterLimit;
    public long windowDay { get; set; } = -1;
    public long day { get; set; } = -1;
    public int dayRestarts { get; set; }
    public string shipRestartsShip { get; set; } = "";
    public int shipRestarts { get; set; }
    public long renewalFor { get; set; }
    public int newcomerDeclines { get; set; }
#pragma warning restore IDE1006

    /// <summary>
    /// Compares whole parts, case-sensitively: with "a12,b" stored, "a12" is found but "a1" is not,
    /// as a plain substring search would wrongly report.
    /// </summary>
    public bool WasOffered(string? id)
    {
        if (string.IsNullOrEmpty(offered) || string.IsNullOrEmpty(id))
        {
            return false;
        }

        foreach (string part in offered.Split(','))
        {
            if (string.Equals(part, id, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The empty check matters because splitting "" still yields one part, which would count as 1.
    /// </summary>
    public int OfferedCount => string.IsNullOrEmpty(offered) ? 0 : offered.Split(',').Length;

    public string Describe()
    {
        var text = new StringBuilder();
        text.Append("newcomer_offers=").Append(newcomerOffers.ToString(CultureInfo.InvariantCulture))
            .Append(" offered=").Append(OfferedCount.ToString(CultureInfo.InvariantCulture))
            .Append(" since_window=").Append(sinceWindow.ToString(CultureInfo.InvariantCulture))
            .Append(" day_restarts=").Append(dayRestarts.ToString(CultureInfo.InvariantCulture))
            .Append(" ship_restarts=").Append(shipRestarts.ToString(CultureInfo.InvariantCulture));
        if (!string.IsNullOrEmpty(shipRestartsShip))
        {
            text.Append('@').Append(shipRestartsShip);
        }

        text.Append(" renewal_for=").Append(renewalFor.ToString(CultureInfo.InvariantCulture))
            .Append(" newcomer_declines=").Append(newcomerDeclines.ToString(CultureInfo.InvariantCulture));
        return text.ToString();
    }
}
