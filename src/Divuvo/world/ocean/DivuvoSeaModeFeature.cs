using Divuvo.Host;
using Divuvo.Hud;
using static Divuvo.Native.NativeApi;

namespace Divuvo.World;

/// <summary>
/// Which sea mode the session's environment is in: the calm or the regular sea of the world when the active
/// configuration's steady wind and groundswell both match that mode's numbers, any other sea when neither does.
/// </summary>
internal sealed class DivuvoSeaModeFeature
{
    /// <summary>How near (m/s, m) a configuration's wind and swell lie to a sea mode's numbers to be that mode.</summary>
    public const float Tolerance = 0.01f;

    private readonly IDivuvoWorldHost _host;
    private ulong _session, _revision;
    private DivuvoHudSeaMode _active = DivuvoHudSeaMode.Custom;

    public DivuvoSeaModeFeature(IDivuvoWorldHost host)
    {
        _host = host;
    }

    /// <summary>The sea mode <paramref name="config"/> is in within <paramref name="world"/>.</summary>
    public static DivuvoHudSeaMode Of(DivuvoWorldDefinition world, in EnvironmentConfig config)
    {
        ArgumentNullException.ThrowIfNull(world);
        foreach (DivuvoHudSeaMode mode in (ReadOnlySpan<DivuvoHudSeaMode>)[DivuvoHudSeaMode.Calm, DivuvoHudSeaMode.Regular])
        {
            Numbers(world, mode, out float wind, out float height);
            if (MathF.Abs(config.SteadyWind - wind) <= Tolerance && MathF.Abs(config.GroundswellHeight - height) <= Tolerance)
            {
                return mode;
            }
        }
        return DivuvoHudSeaMode.Custom;
    }

    /// <summary>Wind (m/s) and wave height (m) of a sea mode in a world: the world's own, else the open sea's.</summary>
    public static void Numbers(DivuvoWorldDefinition world, DivuvoHudSeaMode mode, out float wind, out float height)
    {
        bool calm = mode == DivuvoHudSeaMode.Calm;
        wind = calm ? -8f : -20f;
        height = calm ? 0.35f : 1.0f;
        if (world.IsSea || world.SeaModes is not { } modes)
        {
            return;
        }

        if (calm)
        {
            wind = modes.CalmSteadyWind;
            height = modes.CalmWaveHeight;
            return;
        }

        wind = !float.IsNaN(modes.RegularSteadyWind) ? modes.RegularSteadyWind : !float.IsNaN(world.SteadyWind) ? world.SteadyWind : -20f;
        height = !float.IsNaN(modes.RegularWaveHeight) ? modes.RegularWaveHeight : !float.IsNaN(world.WaveHeight) ? world.WaveHeight : 1.0f;
    }

    /// <summary>The sea mode of the session's active configuration; read again when the environment's revision moves
    /// and the library can be asked (between batches), else the last one read. Custom without a library session.</summary>
    public DivuvoHudSeaMode Active
    {
        get
        {
            if (_host.Snapshot is not { } snapshot)
            {
                return DivuvoHudSeaMode.Custom;
            }
            ulong revision = snapshot.EnvironmentState.Revision;
            // Compared, not told: asked by the HUD at any point of the frame, the answer is kept for the session and the
            // settings revision it was read in, and a new session's library is asked again even at the same revision.
            if ((_session != snapshot.SessionId || _revision != revision) && !snapshot.HasAsyncWork)
            {
                snapshot.RefreshEnvironmentConfigs();
                _active = Of(_host.World, snapshot.ActiveEnvironmentConfig);
                _session = snapshot.SessionId;
                _revision = revision;
            }
            return _active;
        }
    }
}
