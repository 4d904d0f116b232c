using System.Globalization;
using Divuvo.Localisation;

namespace Divuvo.Docks;

/// <summary>The rent arithmetic every rental shares (ships, worlds, the helicopter, tools): how long a rental may
/// still run, how long a new one lasts, and how its time left is written on a card or in a window.</summary>
public static class DivuvoShipSelect
{
    /// <summary>The standard rental, and the cap of a rental without its own length.</summary>
    public const int StandardSeconds = DivuvoRentStore.StandardSeconds;

    /// <summary>The largest clock a card shows, 99:59:59.</summary>
    public const long LongestClock = 359999;

    /// <summary>The cap on a rental's remaining time: its own length, or a day when it has none; a rental of at most a
    /// day with launch seconds of its own is capped by the smaller. World rentals pass no launch seconds.</summary>
    public static long RentLimit(int given, int launchSeconds)
    {
        long length = given < 1 ? StandardSeconds : given;
        return launchSeconds >= 1 && length <= StandardSeconds ? Math.Min(length, launchSeconds) : length;
    }

    /// <summary>The length of a new rental: the longest of what is left, the rule's length and 10 s.</summary>
    public static long StartSeconds(long secondsLeft, int ruleSeconds) => Math.Max(Math.Max(secondsLeft, ruleSeconds), DivuvoRentStore.MinimumSeconds);

    /// <summary>Writes the seconds, clamped to 0..359999, as hh:mm:ss into the first eight characters.</summary>
    public static void WriteClock(long seconds, char[] eight)
    {
        if (eight is null || eight.Length < 8)
        {
            throw new ArgumentException("the clock needs eight characters", nameof(eight));
        }

        long s = Math.Clamp(seconds, 0, LongestClock);
        long hours = s / 3600, minutes = s / 60 % 60, rest = s % 60;
        eight[0] = (char)('0' + (hours / 10));
        eight[1] = (char)('0' + (hours % 10));
        eight[2] = ':';
        eight[3] = (char)('0' + (minutes / 10));
        eight[4] = (char)('0' + (minutes % 10));
        eight[5] = ':';
        eight[6] = (char)('0' + (rest / 10));
        eight[7] = (char)('0' + (rest % 10));
    }

    public static string FormatClock(long seconds)
    {
        char[] eight = new char[8];
        WriteClock(seconds, eight);
        return new string(eight);
    }

    /// <summary>The time left as a clock up to a day; beyond, whole days and the hours over ("2 d 5 h", "3 d").</summary>
    public static string FormatRentClock(long seconds)
    {
        if (seconds <= StandardSeconds)
        {
            return FormatClock(seconds);
        }

        long days = seconds / 86400, hours = seconds % 86400 / 3600;
        string text = days.ToString(CultureInfo.InvariantCulture) + " " + ReferenceUiText.T("time_days_short");
        return hours == 0 ? text : text + " " + hours.ToString(CultureInfo.InvariantCulture) + " " + ReferenceUiText.T("time_hours_short");
    }
}
