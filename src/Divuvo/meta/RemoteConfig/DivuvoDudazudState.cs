/*
 * Keeps the guide's history for one player between launches; the config's due tests read it, and
 * NoteShown and NoteAnswer update it.
 */
using System.Globalization;

namespace Divuvo.Meta.RemoteConfig;

/// <summary>The guide's stored state; the member names are the JSON names under "Divuvo.Dudazud.State.v1".</summary>
public sealed class DivuvoDudazudState
{
    public const int CounterLimit = 100000;

#pragma warning disable IDE1006 // The stored JSON names are the field names.
    /// <summary>
    /// -1 stands for no valid bucket; valid ones run from 0 to 99.
    /// </summary>
    public int bucket { get; set; } = -1;
    public int worldShows { get; set; }
    /// <summary>
    /// Low enough for a first offer at restart 0, since 0 minus -1000 exceeds the required gap of
    /// 2.
    /// </summary>
    public long worldLastRestart { get; set; } = -1000;
    public long worldRestUntil { get; set; }
    public int heliShows { get; set; }
    public long heliLastRestart { get; set; } = -1000;
    public long heliRestUntil { get; set; }
    public int noesInRow { get; set; }
    public long quietUntil { get; set; }
    public int windows { get; set; }
    public int takes { get; set; }
#pragma warning restore IDE1006

    /// <summary>
    /// The rest and quiet ends are not included.
    /// </summary>
    public string Describe()
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        return "bucket=" + bucket.ToString(c) + " world=" + worldShows.ToString(c) + "@" + worldLastRestart.ToString(c)
            + " heli=" + heliShows.ToString(c) + "@" + heliLastRestart.ToString(c) + " noes=" + noesInRow.ToString(c)
            + " windows=" + windows.ToString(c) + " takes=" + takes.ToString(c);
    }
}
