using Divuvo.Plane.Sky.Time;

namespace Divuvo.Host;

// The plane's sky time: the player's pick kept across flights and runs, and the session's sky asked for it.
public sealed partial class DivuvoHost
{
    /// <summary>The player's stored sky time for plane flights: -1 none, 0 the daylight cycle, 1 day, 2 night.</summary>
    public int PlaneSkyTimePick => _features.PlaneSkyTime.Pick;

    /// <summary>The world panel's day, night or cycle key was taken while a plane flies: the plane keeps that sky
    /// from now on. False outside plane mode.</summary>
    public bool PlaneSkyTimePicked(int pick) => _features.PlaneSkyTime.Picked(pick, _features.PlaneMode.Game);

    /// <summary>The session's sky shows the pick already.</summary>
    public bool PlaneSkyTimeShows(int pick) => DivuvoPlaneSkyTime.Shows(pick, _session?.EnvironmentState ?? default);

    /// <summary>Where the pick is stored: the player's preferences.</summary>
    internal Divuvo.Engine.Storage.Preferences PlaneSkyTimeStore => App.Preferences;

    /// <summary>The plane's sky time for tests: settled for this session, and the sessions whose sky showed it.</summary>
    internal DivuvoPlaneSkyTime QaPlaneSkyTime => _features.PlaneSkyTime;

    /// <summary>Asks the session for a pick's sky: day and night set the time of day by hand, the cycle switches the
    /// daylight cycle on.</summary>
    internal void PlaneSkyTimeAsk(int pick)
    {
        if (pick == DivuvoPlaneSkyTimePreferences.Auto)
        {
            if (!_daylightCycleEnabled)
            {
                ToggleDaylightCycle();
            }

            return;
        }

        SetManualSkyTimeOfDay(pick == DivuvoPlaneSkyTimePreferences.Day ? 1f : 0f);
    }
}
