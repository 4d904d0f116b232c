using Divuvo.Crew;
using Divuvo.Meta.Analytics;

namespace Divuvo.Meta.AnalyticsObservers;

/// <summary>The crew dolls in an analytics row: the dead and the dolls that jumped off, and for a whole account also
/// the dolls aboard and the cause that killed the most. A missing doll world counts nobody.</summary>
internal static class DivuvoAnalyticsPeople
{
    /// <summary>The causes in the order they are weighed (the first of equal counts wins) with their words. Drowning
    /// has no word of its own: a ship whose dolls mostly drowned reports "none".</summary>
    private static readonly (DivuvoCrewDollCause Cause, string Word)[] s_causes =
    [
        (DivuvoCrewDollCause.Bolt, "lightning"),
        (DivuvoCrewDollCause.Blast, "blast"),
        (DivuvoCrewDollCause.Burn, "fire"),
        (DivuvoCrewDollCause.Crush, "crush"),
        (DivuvoCrewDollCause.Fall, "fall"),
        (DivuvoCrewDollCause.Drown, "none"),
    ];

    public static DivuvoAnalyticsEvent Set(DivuvoAnalyticsEvent row, DivuvoCrewDollWorld? dolls, bool whole)
    {
        row.Set("dead", dolls?.DeadTotal ?? 0).Set("jumped", dolls?.Jumped ?? 0);
        if (whole)
        {
            row.Set("people", dolls?.Count ?? 0).Set("dead_cause", DeadCause(dolls));
        }

        return row;
    }

    /// <summary>The word of the cause with the most deaths; "none" without dolls or deaths.</summary>
    public static string DeadCause(DivuvoCrewDollWorld? dolls)
    {
        if (dolls is null)
        {
            return "none";
        }

        ReadOnlySpan<int> deadBy = dolls.DeadBy;
        string word = "none";
        int most = 0;
        foreach ((DivuvoCrewDollCause cause, string name) in s_causes)
        {
            int index = (int)cause;
            int count = index < deadBy.Length ? deadBy[index] : 0;
            if (count > most)
            {
                most = count;
                word = name;
            }
        }

        return word;
    }
}
