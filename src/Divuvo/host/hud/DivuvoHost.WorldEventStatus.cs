using Divuvo.Hud.Main;
using Divuvo.Hud.Panels;
using Divuvo.Localisation;
using static Divuvo.Native.NativeApi;
using DirectorAction = Divuvo.World.Events.DivuvoWorldExperienceDirector.Action;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    /// <summary>
    /// The line over the main bar that answers a world event: "BIG WAVE STARTING…" from the press until the library
    /// runs it, "BIG WAVE ACTIVE" while it runs (the same for a storm and a tsunami), "… UNAVAILABLE" for two seconds
    /// after a refusal, and otherwise the living ocean's own line (the storm, the next event's countdown, the wave on
    /// its way to the ship). Empty when there is nothing to say.
    /// </summary>
    internal string GetReferenceWorldEventHudStatus()
    {
        if (_session is { } session)
        {
            EnvironmentState environment = session.EnvironmentState;
            bool storm = environment.StormActive != 0 || (LibraryView?.StormRenderState.IsActive ?? 0) != 0;
            if (storm)
            {
                return FormatReferenceWorldEventStatus(DivuvoHudEnvironmentEvent.Storm, "active");
            }

            if (environment.RogueWaveActive != 0)
            {
                return FormatReferenceWorldEventStatus(DivuvoHudEnvironmentEvent.RogueWave, "active");
            }

            if (environment.TsunamiActive != 0)
            {
                return FormatReferenceWorldEventStatus(DivuvoHudEnvironmentEvent.Tsunami, "active");
            }

            DivuvoHudEnvironmentEvent pending = environment.PendingEventType switch
            {
                1 => DivuvoHudEnvironmentEvent.Storm,
                2 => DivuvoHudEnvironmentEvent.RogueWave,
                3 => DivuvoHudEnvironmentEvent.Tsunami,
                _ => DivuvoHudEnvironmentEvent.None,
            };
            if (pending != DivuvoHudEnvironmentEvent.None)
            {
                return FormatReferenceWorldEventStatus(pending, "starting");
            }
        }

        if (_deferredReferenceWorldEvent != DivuvoHudEnvironmentEvent.None)
        {
            return FormatReferenceWorldEventStatus(_deferredReferenceWorldEvent, "starting");
        }

        if (_unavailableReferenceWorldEvent != DivuvoHudEnvironmentEvent.None)
        {
            if (RealTime < _unavailableReferenceWorldEventUntil)
            {
                return FormatReferenceWorldEventStatus(_unavailableReferenceWorldEvent, "unavailable");
            }

            _unavailableReferenceWorldEvent = DivuvoHudEnvironmentEvent.None;
            _unavailableReferenceWorldEventUntil = 0;
        }

        return PlaneSkyAutoStatus(out string? plane) ? plane! : GetWorldExperienceStatus();
    }

    /// <summary>In plane mode, the name of the sky's own event that just began (a gust, birds, ball lightning).</summary>
    internal bool PlaneSkyAutoStatus(out string? text) => _features.PlaneSkyAuto.Status(out text);

    /// <summary>The status of one world event in one state ("active", "starting", "unavailable"); empty for an event
    /// the main bar does not speak of.</summary>
    internal string FormatReferenceWorldEventStatus(DivuvoHudEnvironmentEvent worldEvent, string stateKey)
    {
        string? eventKey = worldEvent switch
        {
            DivuvoHudEnvironmentEvent.Storm => PlaneHudOn ? "plane_storm" : "storm",
            DivuvoHudEnvironmentEvent.RogueWave => "big_wave",
            DivuvoHudEnvironmentEvent.Tsunami => "tsunami",
            _ => null,
        };
        return eventKey is null ? string.Empty : ReferenceWorldEventStatusText(eventKey, stateKey);
    }

    /// <summary>"STORM ACTIVE": the event's name, a space and the state's variant for that event without its closing
    /// full stops, upper-cased (kept for the few lines a frame asks for).</summary>
    internal static string ReferenceWorldEventStatusText(string eventKey, string stateKey) => DivuvoWorldEventStatusText.Of(eventKey, stateKey);

    /// <summary>The world events a card can start: a storm, a rogue wave and a tsunami.</summary>
    internal static bool IsSupportedReferenceWorldEvent(DivuvoHudEnvironmentEvent worldEvent) =>
        worldEvent is DivuvoHudEnvironmentEvent.Storm or DivuvoHudEnvironmentEvent.RogueWave or DivuvoHudEnvironmentEvent.Tsunami;

    /// <summary>The living ocean's own line: its storm, the countdown to its next event, or the wave it sent until
    /// the wave has passed the ship; empty without a session or while it is not running.</summary>
    internal string GetWorldExperienceStatus()
    {
        if (_session is not { } session || !_worldExperience.IsActive)
        {
            return string.Empty;
        }

        if (session.EnvironmentState.StormActive != 0)
        {
            return FormatReferenceWorldEventStatus(DivuvoHudEnvironmentEvent.Storm, "active");
        }

        ulong tick = session.SnapshotInfo.Stamp.CompletedTick;
        if (_worldExperience.IsApproaching)
        {
            ulong next = _worldExperience.NextEventTick;
            ulong seconds = next > tick ? (next - tick + 63) / 64 : 0;
            return FormatWorldEventCountdown(_worldExperience.UpcomingEvent, seconds);
        }

        bool wave = _worldVisibleEvent is DirectorAction.Wave or DirectorAction.Tsunami;
        if (!wave || tick >= _worldWaveWatchUntilTick)
        {
            return string.Empty;
        }

        if (!_worldWaveReachedShip && LibraryView is { } native && TryGetActiveShipInfo(native, _worldWaveTargetShipId, out ShipInstanceInfo ship))
        {
            _worldWaveReachedShip = DivuvoWorldEventStatusText.WaveAtShip(native.OceanDetailedSlices,
                (int)Math.Min(native.SnapshotInfo.OceanDetailedSliceCount, (uint)native.OceanDetailedSlices.Length), ship.BoundsMinX, ship.BoundsMaxX);
        }

        // Upper-cased like the storm's line and the countdown before it.
        return WorldEventText(_worldWaveReachedShip ? "world_event_waves_passing"
            : _worldVisibleEvent == DirectorAction.Tsunami ? "world_event_tsunami_approaching" : "world_event_big_wave_approaching", 0);
    }
}
