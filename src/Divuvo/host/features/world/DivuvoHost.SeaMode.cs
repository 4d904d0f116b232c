using Divuvo.Hud;
using Divuvo.Native;
using Divuvo.World;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// Which sea mode the session's environment is in: the calm or the regular sea of the world when the active
// configuration's steady wind and groundswell both match that mode's numbers, any other sea when neither does.
public sealed partial class DivuvoHost
{
    /// <summary>How near (m/s, m) a configuration's wind and swell lie to a sea mode's numbers to be that mode.</summary>
    public const float SeaModeTolerance = 0.01f;

    private ulong _activeSeaModeSession, _activeSeaModeRevision;
    private DivuvoHudSeaMode _activeSeaMode = DivuvoHudSeaMode.Custom;

    /// <summary>The sea mode <paramref name="config"/> is in within <paramref name="world"/>.</summary>
    public static DivuvoHudSeaMode SeaModeOf(DivuvoWorldDefinition world, in EnvironmentConfig config)
    {
        ArgumentNullException.ThrowIfNull(world);
        foreach (DivuvoHudSeaMode mode in (ReadOnlySpan<DivuvoHudSeaMode>)[DivuvoHudSeaMode.Calm, DivuvoHudSeaMode.Regular])
        {
            SeaModeNumbers(world, mode, out float wind, out float height);
            if (MathF.Abs(config.SteadyWind - wind) <= SeaModeTolerance && MathF.Abs(config.GroundswellHeight - height) <= SeaModeTolerance)
            {
                return mode;
            }
        }
        return DivuvoHudSeaMode.Custom;
    }

    /// <summary>The sea mode of the session's active configuration; read again when the environment's revision moves
    /// and the library can be asked (between batches), else the last one read. Custom without a library session.</summary>
    internal DivuvoHudSeaMode ActiveSeaMode
    {
        get
        {
            if (LibraryView is not { } native)
            {
                return DivuvoHudSeaMode.Custom;
            }
            ulong revision = native.EnvironmentState.Revision;
            if ((_activeSeaModeSession != native.SessionId || _activeSeaModeRevision != revision) && !native.HasAsyncWork)
            {
                native.RefreshEnvironmentConfigs();
                _activeSeaMode = SeaModeOf(_world, native.ActiveEnvironmentConfig);
                _activeSeaModeSession = native.SessionId;
                _activeSeaModeRevision = revision;
            }
            return _activeSeaMode;
        }
    }
}
