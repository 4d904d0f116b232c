using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Divuvo.Warmup;

/// <summary>Where a warm-up step's time went: the step is bracketed by <see cref="Begin"/> and <see cref="End"/>, and
/// the views it builds name their parts as they finish, each with the milliseconds since the part before. A slow
/// step's line then says which part made it slow.</summary>
public static class DivuvoWarmParts
{
    // One line per thread: the game's steps all run on the main thread, and test games on their own threads do not
    // write into each other's lines.
    [ThreadStatic]
    private static StringBuilder? t_line;
    [ThreadStatic]
    private static long t_at;
    [ThreadStatic]
    private static bool t_on;

    private static StringBuilder Line => t_line ??= new StringBuilder(128);

    /// <summary>Starts a step's line.</summary>
    public static void Begin()
    {
        Line.Clear();
        t_at = Stopwatch.GetTimestamp();
        t_on = true;
    }

    /// <summary>A part of the step finished; ignored outside a step.</summary>
    public static void Part(string name)
    {
        if (!t_on)
        {
            return;
        }

        long now = Stopwatch.GetTimestamp();
        StringBuilder line = Line;
        if (line.Length > 0)
        {
            line.Append(',');
        }

        double ms = (now - t_at) * 1000.0 / Stopwatch.Frequency;
        line.Append(name).Append('=').Append(ms.ToString("0.0", CultureInfo.InvariantCulture));
        t_at = now;
    }

    /// <summary>Ends the step: its parts as "name=ms,...", or "-" when none was named.</summary>
    public static string End()
    {
        t_on = false;
        return Line.Length == 0 ? "-" : Line.ToString();
    }
}
