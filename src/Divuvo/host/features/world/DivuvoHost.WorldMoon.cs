/*
 * Runs the meteors of a world whose moon has them, from the wish for one to its launch.
 * UpdateWorldMoon resets the shared state when the session id changes, queues what has fallen due
 * and then drains the queue; StartWorldMeteor queues and drains within its own call.
 * TryLaunchWorldMeteor answers with a code that decides whether the oldest meteor keeps its place.
 * Times are held as ticks, 64 to the second, and the state counts only while _worldMeteorSession
 * matches the running session.
 */
using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Tools;
using Divuvo.World;

namespace Divuvo.Host;

// The moon's meteors: one a fixed time into each session, one per press of the world button (after a cool-down) and
// any listed in "divuvo_world_meteor". Wanted meteors wait in a ring of four and leave through the asteroid's own
// flights at least 0.35 s apart; a meteor that cannot be flown now waits, one that cannot fly in this session goes.
public sealed partial class DivuvoHost
{
    internal const int WorldMeteorQueueSize = 4;

    internal DivuvoAsteroidAim _worldMeteorAim;
    /// <summary>
    /// The ready tick is the first tick at which a press is taken again; 0 means no cool-down is
    /// running.
    /// </summary>
    internal ulong _worldMeteorSession, _worldMeteorStartTick, _worldMeteorReadyTick;
    internal bool _worldMeteorFirstQueued;
    /// <summary>
    /// Head is the slot of the oldest waiting meteor and count says how many follow from it,
    /// wrapping round. Dropped counts meteors that left the queue unflown, not those refused a
    /// place in it.
    /// </summary>
    internal int _worldMeteorHead, _worldMeteorCount, _worldMeteorsSent, _worldMeteorsDropped, _worldMeteorPresses;
    internal readonly DivuvoWorldLaunchSchedule _worldMeteorSchedule = new("divuvo_world_meteor", "DIVUVO_MVP_WORLD_METEOR_REJECTED");

    /// <summary>The moon's meteors record in a non-sea world, or null.</summary>
    internal DivuvoWorldMeteors? WorldMeteors => _world is { IsSea: false, Moon.Meteors: { } meteors } ? meteors : null;

    /// <summary>A meteor waits or the button cools down.</summary>
    internal bool WorldMeteorBusy => _session is { } s && _worldMeteorSession == s.SessionId
        && (_worldMeteorCount >= 1 || WorldNow < _worldMeteorReadyTick);

    /// <summary>Seconds on the meteor clock of this session.</summary>
    internal float WorldMoonSeconds => _session is null || WorldNow < _worldMeteorStartTick ? 0f : (WorldNow - _worldMeteorStartTick) / 64f;

    internal void UpdateWorldMoon()
    {
        if (WorldMeteors is not { } meteors || _session is not { } session)
        {
            return;
        }
        ulong now = WorldNow;
        if (_worldMeteorSession != session.SessionId)
        {
            // Must come before the checks below, which measure from the new start tick; until it
            // has run, StartWorldMeteor refuses because the session ids differ.
            StartWorldMeteorsForSession(session.SessionId, now);
        }
        // A negative FirstSeconds means no opening meteor, while 0 queues it in the same call that
        // starts the session.
        if (!_worldMeteorFirstQueued && meteors.FirstSeconds >= 0f && now >= _worldMeteorStartTick + DivuvoWorldEruptionPlan.WorldTicks(meteors.FirstSeconds))
        {
            _worldMeteorFirstQueued = true;
            EnqueueWorldMeteor(meteors.FirstOutcome > 1 ? DivuvoAsteroidAim.Outcome.Far : DivuvoAsteroidAim.Outcome.Near);
        }
        if (WorldScheduleDue(_worldMeteorSchedule, now, _worldMeteorStartTick))
        {
            // Takes the same path as a press, so it is refused under the same conditions, starts
            // the same cool-down and counts as a press.
            StartWorldMeteor("launch_option");
        }
        ReleaseWorldMeteors();
    }

    internal void StartWorldMeteorsForSession(ulong sessionId, ulong tick)
    {
        _worldMeteorSession = sessionId;
        _worldMeteorStartTick = tick;
        _worldMeteorReadyTick = 0;
        _worldMeteorFirstQueued = false;
        _worldMeteorHead = _worldMeteorCount = _worldMeteorsSent = _worldMeteorsDropped = _worldMeteorPresses = 0;
        _worldMeteorSchedule.Restart();
        Array.Clear(_worldMeteorOutcomes);
        // NaN marks that no meteor has been sent yet in this session.
        _worldMeteorFirstSentSeconds = _worldMeteorFirstLandsSeconds = float.NaN;
        _worldMeteorAim.Reset(WorldMeteorSeed(sessionId, SelectedShipEntry.Id));
    }

    /// <summary>The meteors' seed: the same session, world and ship give the same meteors.</summary>
    internal static uint WorldMeteorSeed(ulong sessionId, string? shipId)
    {
        // Folds both halves of the session id into 32 bits: id 5 gives 0x4D4F4F4B, which is also
        // the result when the ship id is null.
        uint seed = (uint)sessionId ^ (uint)(sessionId >> 32) ^ 0x4D4F4F4Eu;
        if (shipId is not null)
        {
            foreach (char c in shipId)
            {
                // The multiplication after each xor makes the order of the characters matter; the
                // product is meant to wrap.
                seed = unchecked((seed ^ c) * 16777619u);
            }
        }
        return seed;
    }

    /// <summary>Queues a wanted meteor; false when four wait already.</summary>
    internal bool EnqueueWorldMeteor(DivuvoAsteroidAim.Outcome outcome)
    {
        if (_worldMeteorCount >= WorldMeteorQueueSize)
        {
            return false;
        }
        // The first free slot lies count places after the head: head 3 with 2 waiting writes slot
        // (3 + 2) % 4 = 1.
        _worldMeteorQueue[(_worldMeteorHead + _worldMeteorCount) % WorldMeteorQueueSize] = outcome;
        _worldMeteorCount++;
        return true;
    }

    /// <summary>The world button's meteor: refused while one waits or the button cools down.</summary>
    internal bool StartWorldMeteor(string source)
    {
        if (WorldMeteors is not { } meteors || _session is not { } session || _worldMeteorSession != session.SessionId
            || _worldMeteorCount > 0 || WorldNow < _worldMeteorReadyTick)
        {
            return false;
        }
        // Drawn only after the checks above, so a refused press makes no draw.
        DivuvoAsteroidAim.Outcome outcome = _worldMeteorAim.DrawOutcome(meteors.Shares);
        if (outcome == DivuvoAsteroidAim.Outcome.Ship)
        {
            // A draw that names the ship is flown as a far one.
            outcome = DivuvoAsteroidAim.Outcome.Far;
        }
        if (!EnqueueWorldMeteor(outcome))
        {
            return false;
        }
        _worldMeteorPresses++;
        // Counted from the press, not the launch, so time spent waiting in the queue uses up the
        // cool-down.
        _worldMeteorReadyTick = WorldNow + DivuvoWorldEruptionPlan.WorldTicks(meteors.CooldownSeconds);
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "DIVUVO_MVP_WORLD_METEOR_PRESS world={0} ship={1} presses={2} outcome={3} source={4} seconds={5:0.0} path={6}",
            _world.Id, SelectedShipEntry.Id ?? "none", _worldMeteorPresses, outcome, source, WorldMoonSeconds,
            session.RuntimeTransportEnabled ? "runtime_queue" : "direct"));
        // Lets the meteor leave at once if it can; the press counts as taken even if the meteor
        // then waits or is dropped.
        ReleaseWorldMeteors();
        return true;
    }

    internal void ReleaseWorldMeteors()
    {
        while (_worldMeteorCount > 0)
        {
            // Asked again for each meteor, as the launch just made may oblige the next to wait.
            if (Asteroid.LaunchWaits)
            {
                return;
            }
            int result = TryLaunchWorldMeteor(_worldMeteorQueue[_worldMeteorHead]);
            if (result == 1)
            {
                // The head stays in place and holds back those behind it, which keeps their order;
                // the next update tries again.
                return;
            }
            _worldMeteorHead = (_worldMeteorHead + 1) % WorldMeteorQueueSize;
            _worldMeteorCount--;
            if (result == 2)
            {
                _worldMeteorsDropped++;
            }
        }
    }

    /// <summary>0 launched, 1 not now (stays queued), 2 dropped.</summary>
    internal int TryLaunchWorldMeteor(DivuvoAsteroidAim.Outcome outcome)
    {
        // Tested before the passing obstacles below, so a meteor is dropped here even while the
        // host is suspended.
        if (_state != AppState.Running || _session is null || _managedEmptyWorld)
        {
            return 2;
        }
        if (_suspended || !_acceptInput)
        {
            return 1;
        }
        if (EnsureAsteroidVfx() is not { } vfx)
        {
            return 2;
        }
        // Six or more asteroids in flight, or no free slot, only delay the meteor, since both can
        // clear.
        if (!vfx.HasFreeSlot || Asteroid.InFlight > 5)
        {
            return 1;
        }
        if (!TryGetShipAutoFocusBounds(out Bounds box))
        {
            return 2;
        }
        Vector4 view = SkyView();
        var ship = new Vector4(box.Center.X, box.Center.Y, box.Extents.X, box.Extents.Y);
        if (!_worldMeteorAim.Toward(view, ship, AsteroidSurface, outcome, false, out DivuvoAsteroidAim.Aim aim, keepSea: true, float.NaN))
        {
            return 2;
        }
        aim.OwnFlightTicks = WorldAsteroidFlightTicks;
        if (!SendAsteroid(aim))
        {
            // Nothing has been counted yet, so the next try simply aims afresh.
            return 1;
        }
        _worldMeteorsSent++;
        // Counted under the outcome the aim reports, which need not be the one asked for.
        _worldMeteorOutcomes[(int)aim.Outcome]++;
        float s = WorldMoonSeconds;
        if (_worldMeteorsSent == 1)
        {
            _worldMeteorFirstSentSeconds = s;
            // Sent at 12 s with a flight of 3 s, the first meteor is recorded as landing at 15 s.
            _worldMeteorFirstLandsSeconds = s + aim.FlightSeconds;
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "DIVUVO_MVP_WORLD_METEOR world={0} ship={1} meteor={2} outcome={3} target={4:0.#},{5:0.#} seconds={6:0.0} lands={7:0.0} flight_ticks={8} path={9}",
            _world.Id, SelectedShipEntry.Id ?? "none", _worldMeteorsSent, aim.Outcome, aim.Target.X, aim.Target.Y, s, s + aim.FlightSeconds, aim.Ticks,
            _session.RuntimeTransportEnabled ? "runtime_queue" : "direct"));
        return 0;
    }
}
