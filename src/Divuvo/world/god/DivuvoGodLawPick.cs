namespace Divuvo.World.God;

/// <summary>When the law in force was picked and how many ships had sunk by then, for the report sent when it ends:
/// how long it held and whether a ship went down under it.</summary>
public sealed class DivuvoGodLawPick
{
    /// <summary>Game time of the pick (analytics clock, seconds); NaN while no law was picked.</summary>
    public double Since { get; private set; } = double.NaN;

    /// <summary>Ships sunk over the player's lifetime when the law was picked.</summary>
    public long SunkAtPick { get; private set; }

    public void Picked(double now, long sunk)
    {
        Since = now;
        SunkAtPick = sunk;
    }

    /// <summary>The law ended: whole seconds since the pick (0 without one, never negative) and whether the lifetime
    /// count of sunk ships grew meanwhile. The pick is forgotten.</summary>
    public (long Seconds, bool Sank) Ended(double now, long sunk)
    {
        long seconds = double.IsNaN(Since) ? 0 : Math.Max(0, (long)(now - Since));
        bool sank = !double.IsNaN(Since) && sunk > SunkAtPick;
        Since = double.NaN;
        return (seconds, sank);
    }
}
