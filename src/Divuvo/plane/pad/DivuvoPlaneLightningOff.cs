using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane;

/// <summary>
/// Keeps the world's own lightning from breaking the plane: a plane session starts with the lightning's break chance
/// at 0, but a preset or the physical settings may raise it again while the plane flies. Once a second the setting is
/// read, and when it is above 0 it is asked back to 0 through the plane's settings queue, once nothing else is being
/// applied to the world's environment. The storm's own bolts and the player's are the plane's tools and still strike.
/// </summary>
internal sealed class DivuvoPlaneLightningOff
{
    /// <summary>How often the setting is read, real seconds.</summary>
    public const double CheckEverySeconds = 1;

    /// <summary>A break chance at or below this is off.</summary>
    public const double OffAtMost = 0.000001;

    /// <summary>Reads one setting of the running world; false when it cannot be read.</summary>
    public delegate bool SettingReader(SettingId id, out SettingDescriptor descriptor);

    private double _checkAt;

    /// <summary>The break chance last read (NaN before the first read).</summary>
    public double Seen { get; private set; } = double.NaN;

    /// <summary>How often the break chance was asked back to 0.</summary>
    public int Reasserts { get; private set; }

    /// <summary>A new plane session: the next frame reads at once.</summary>
    public void Reset() => _checkAt = 0;

    /// <summary>One frame of plane mode while the game runs: at most one read a second, and when the chance is up and
    /// the environment takes settings, one request at 0 queued (and sent) on the plane's settings road.</summary>
    public void PlaneLightningStaysOff(double clock, SettingReader read, IDivuvoSnapshotView? snapshot, IDivuvoCommandPort? commands, DivuvoPlaneFlight flight,
        bool storm, int round)
    {
        if (clock < _checkAt)
        {
            return;
        }

        _checkAt = clock + CheckEverySeconds;
        if (!read(SettingId.LightningBreakChance, out SettingDescriptor descriptor))
        {
            return;
        }

        Seen = descriptor.EffectiveValue;
        if (!(Seen > OffAtMost))
        {
            return;
        }

        // A preset or a configuration on its way would be answered "pending" and could carry the old chance back.
        if (snapshot is { HasPendingEnvironmentConfig: true } || (snapshot?.EnvironmentState.PendingPreset ?? 0) != 0)
        {
            return;
        }

        IReadOnlyList<DivuvoPlaneSetting> queue = flight.PendingSettings;
        for (int i = 0; i < queue.Count; i++)
        {
            if (queue[i].Id == SettingId.LightningBreakChance)
            {
                return;
            }
        }

        flight.QueueSetting(new DivuvoPlaneSetting(SettingId.LightningBreakChance, 0));
        flight.PumpSettings(commands);
        Reasserts++;
        CultureInfo c = CultureInfo.InvariantCulture;
        Log.Info("DIVUVO_MVP_PLANE_LIGHTNING_OFF reasserted=" + Reasserts.ToString(c) + " was=" + Seen.ToString("0.000", c) + " storm="
            + (storm ? "1" : "0") + " round=" + round.ToString(c));
    }
}
