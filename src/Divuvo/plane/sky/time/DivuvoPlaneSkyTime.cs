using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Storage;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane.Sky.Time;

/// <summary>
/// The sky a plane flies under: the player's pick of day, night or the daylight cycle from the world panel, kept in
/// the preferences, and asked of each new plane session until its sky shows it. A session's sky starts as its world
/// sets it, so the pick is asked again every flight; a sky that never gets there is given up after 20 tries half a
/// second apart, and a pick the player makes during the flight settles it for that session.
/// </summary>
public sealed class DivuvoPlaneSkyTime
{
    public const int MaxTries = 20;

    public const double RetrySeconds = 0.5;

    private readonly Func<Preferences> _preferences;
    private readonly Action<int> _ask;
    private int _pick = DivuvoPlaneSkyTimePreferences.None;
    private bool _read;
    private bool _held;
    private int _tries;
    private double _nextTry;
    private int _kept;
    private ulong _session;

    /// <param name="preferences">Where the pick is stored.</param>
    /// <param name="ask">Asks the session for a pick's sky: day or night sets the time of day by hand, the cycle
    /// switches the daylight cycle on.</param>
    public DivuvoPlaneSkyTime(Func<Preferences> preferences, Action<int> ask)
    {
        _preferences = preferences;
        _ask = ask;
    }

    /// <summary>The stored pick, read once and then kept here.</summary>
    public int Pick
    {
        get
        {
            if (!_read)
            {
                _pick = DivuvoPlaneSkyTimePreferences.ReadSaved(_preferences());
                _read = true;
            }

            return _pick;
        }
    }

    /// <summary>The pick is settled for this session: shown, given up, or picked during the flight.</summary>
    public bool Held => _held;

    /// <summary>Times a session's sky asked for was asked (this session).</summary>
    public int Tries => _tries;

    /// <summary>Sessions whose sky showed the pick.</summary>
    public int Kept => _kept;

    /// <summary>The world panel's day, night and cycle keys report a pick here while a plane flies: it becomes the
    /// pick, is stored when it changed, and settles this session. False outside plane mode.</summary>
    public bool Picked(int pick, bool planeHudOn)
    {
        if (!planeHudOn)
        {
            return false;
        }

        int was = Pick;
        _pick = pick;
        _held = true;
        if (pick != was)
        {
            DivuvoPlaneSkyTimePreferences.Save(_preferences(), pick);
        }

        Log.Info("DIVUVO_PLANE_SKY_TIME pick=" + DivuvoPlaneSkyTimePreferences.Name(pick) + " was=" + DivuvoPlaneSkyTimePreferences.Name(was));
        return true;
    }

    /// <summary>Whether the sky already shows a pick: the cycle while the daylight cycle runs; day from noon's side
    /// of the clock (0.5 and on) and night before it, both only while the cycle is off.</summary>
    public static bool Shows(int pick, in EnvironmentState environment)
    {
        bool cycle = (environment.ActiveFlags & (uint)EnvironmentFlags.DaylightCycle) != 0;
        return pick switch
        {
            DivuvoPlaneSkyTimePreferences.Auto => cycle,
            DivuvoPlaneSkyTimePreferences.Day => !cycle && environment.TimeOfDay >= 0.5f,
            DivuvoPlaneSkyTimePreferences.Night => !cycle && environment.TimeOfDay < 0.5f,
            _ => false,
        };
    }

    /// <summary>Each plane frame: a new session starts unsettled; until it settles, the pick is asked of its sky every
    /// half second, at most 20 times.</summary>
    /// <param name="planeHudOn">A plane flies (the HUD shows plane mode).</param>
    /// <param name="session">The running session's id, none without one.</param>
    /// <param name="now">Unscaled time, s.</param>
    public void Step(bool planeHudOn, ulong? session, in EnvironmentState environment, double now)
    {
        if (session is not { } id)
        {
            return;
        }

        if (id != _session)
        {
            _session = id;
            _held = false;
            _tries = 0;
            _nextTry = 0;
        }

        if (_held || !planeHudOn)
        {
            return;
        }

        int pick = Pick;
        if (pick == DivuvoPlaneSkyTimePreferences.None)
        {
            _held = true;
            return;
        }

        if (Shows(pick, environment))
        {
            _held = true;
            _kept++;
            Log.Info("DIVUVO_PLANE_SKY_TIME kept=" + DivuvoPlaneSkyTimePreferences.Name(pick) + " tries=" + _tries.ToString(CultureInfo.InvariantCulture));
            return;
        }

        if (now < _nextTry)
        {
            return;
        }

        if (_tries < MaxTries)
        {
            _tries++;
            _nextTry = now + RetrySeconds;
            _ask(pick);
            return;
        }

        _held = true;
        Log.Info("DIVUVO_PLANE_SKY_TIME refused=" + DivuvoPlaneSkyTimePreferences.Name(pick) + " tries=" + _tries.ToString(CultureInfo.InvariantCulture));
    }
}
