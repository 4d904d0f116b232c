using System.Globalization;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Framing;
using Divuvo.Hud.Panels;
using Divuvo.Localisation;
using Divuvo.World.Events;
using static Divuvo.Native.NativeApi;
using DirectorAction = Divuvo.World.Events.DivuvoWorldExperienceDirector.Action;

namespace Divuvo.Host;

// The living ocean: at every session the world's environment and a bed depth go to the library, and once it has
// taken them the automatic director (when the player has automatic events on) sends big waves, storms and
// tsunamis at the ship. An action the director asked for is carried out directly and reported back one tick later;
// under the owned runtime it is staged and reported back the tick after its receipt's boundary.
public sealed partial class DivuvoHost
{
    /// <summary>The shallowest bed the living ocean uses, m.</summary>
    public const float WorldLivingOceanMinimumDepth = 20f;

    internal readonly DivuvoWorldExperienceDirector _worldExperience = new();
    internal uint _worldExperienceSeed;
    internal int _worldExperienceVariant;
    internal bool _worldExperienceInitializing;
    internal ulong _worldExperienceRequestedRevision;
    internal EnvironmentConfig _worldExperienceConfig = CreateCalmEnvironmentConfig();
    internal float _worldExperienceDepth = 1000f;
    internal bool _submittingWorldExperience;
    internal DirectorAction _worldPendingAction;
    internal ulong _worldPendingTick;
    internal uint _worldSecondaryTriangleCount;
    internal bool _worldSecondaryWasActive;
    internal ulong _worldWaveWatchUntilTick;
    internal DirectorAction _worldVisibleEvent;
    internal uint _worldWaveTargetShipId;
    internal bool _worldWaveReachedShip;
    internal ulong _runtimeEnvironmentEpoch;

    /// <summary>The director of the automatic events (read by the HUD's status and the notices).</summary>
    internal DivuvoWorldExperienceDirector WorldExperienceDirector => _worldExperience;

    /// <summary>The ship the world events aim at.</summary>
    private uint SelectedNativeShip => _worldToolInput?.SelectedNativeShipId ?? 0;

    /// <summary>The player wants automatic events (the world panel's switch, stored), or a test forced them; never while
    /// a lesson holds the sea quiet or a plane flies (the plane's sky events have a switch of their own).</summary>
    internal bool ShouldRunAutomaticWorldEvents() =>
        !PerformanceExperimentQuiet && !TutorialSuppressesWorldEvents && !_features.PlaneMode.Game
        && (_automaticWorldEventsForcedForQa || DivuvoAutomaticEventsPreferences.ReadSaved(App.Preferences));

    /// <summary>The world panel's switch: the player's choice takes over from a test's forcing and the repeating big
    /// wave, and is stored at once; off stops the schedule, on starts it now when the sea is free for it (a session
    /// running in a world of its own, no scenario, nothing pending or under way), else the frame starts it once it is.</summary>
    public void SetAutomaticWorldEventsEnabled(bool enabled)
    {
        bool saved = DivuvoAutomaticEventsPreferences.ReadSaved(App.Preferences);
        _automaticWorldEventsForcedForQa = false;
        _automaticHeroWaveEnabled = false;
        EnforceManagedAutomaticEventOwnership();
        if (enabled == saved)
        {
            if (!enabled)
            {
                StopAutomaticWorldEventSchedule();
            }

            RefreshControls();
            return;
        }

        DivuvoAutomaticEventsPreferences.SetEnabled(App.Preferences, enabled);
        if (!enabled)
        {
            StopAutomaticWorldEventSchedule();
        }
        else if (AutomaticWorldEventsMayStartNow(out ulong tick))
        {
            StartAutomaticWorldEvents(tick);
        }

        Log.Info("DIVUVO_LIVING_OCEAN_AUTO_EVENTS enabled=" + (enabled ? "True" : "False"));
        RefreshControls();
    }

    /// <summary>The sea is free for the automatic events to start at once: a running session past its set-up, not
    /// suspended, not the empty world, no scenario, no environment change pending and no world event under way.</summary>
    private bool AutomaticWorldEventsMayStartNow(out ulong tick)
    {
        tick = 0;
        if (_session is not { } session || _worldExperienceInitializing || _state != AppState.Running || _suspended || _managedEmptyWorld
            || ScenarioActive || LibraryView is not { } native || native.HasPendingEnvironmentConfig || session.EnvironmentState.PendingPreset != 0
            || IsEnvironmentEventBusy())
        {
            return false;
        }

        tick = session.SnapshotInfo.Stamp.CompletedTick;
        return true;
    }

    /// <summary>Clears what the living ocean holds before it starts again, and a quiet measuring run's once its world
    /// is made: no world event owed or refused, no automatic schedule, nothing on its way to the library and no events
    /// forced for a test. The living-ocean look is left as it is.</summary>
    internal void ResetWorldExperience()
    {
        ForgetDeferredReferenceWorldEvent();
        _unavailableReferenceWorldEventUntil = 0;
        StopAutomaticWorldEventSchedule();
        _worldExperienceInitializing = false;
        _worldExperienceRequestedRevision = 0;
        _automaticWorldEventsForcedForQa = false;
    }

    /// <summary>A new session's living ocean: a measuring run repeats with its fixed seed and variant and the director
    /// on; any other session takes its own.</summary>
    private void BeginWorldExperienceForSession()
    {
        if (PerformanceExperiment is not null)
        {
            BeginWorldExperience(forceForQa: true, PerformanceWorldSeed, PerformanceWorldVariant);
        }
        else
        {
            BeginWorldExperience(forceForQa: false, seed: 0, variant: -1);
        }
    }

    /// <summary>A new session's living ocean: the environment to send, its bed depth, a seed and a schedule. Without a
    /// variant the opening is chosen fresh (never one of the two before it); without a seed one is made from the clock.</summary>
    private void BeginWorldExperience(bool forceForQa, uint seed, int variant)
    {
        ResetWorldExperience();
        _automaticHeroWaveEnabled = false;
        _worldSecondaryTriangleCount = 0;
        _features.LivingOceanPresentation.LetGo();
        if (LibraryView is not { } native || _session is not { } session)
        {
            _worldExperienceInitializing = false;
            return;
        }

        native.RefreshEnvironmentConfigs();
        uint ticks = unchecked((uint)Environment.TickCount);
        _worldExperienceVariant = Math.Clamp(variant < 0 ? s_worldExperienceVariants.Choose(ticks) : variant, 0, 2);
        _worldExperienceSeed = seed != 0 ? seed : s_worldExperienceVariants.Seed(ticks);
        _automaticWorldEventsForcedForQa = forceForQa;

        // The bootstrap's idle sea only carried the ship through its settling: the player meets the living ocean.
        _worldExperienceConfig = CreateLivingOceanConfig(_worldExperienceVariant);
        _worldExperienceDepth = CalculateWorldExperienceBedDepth();
        ApplyWorldToWorldExperienceConfig();

        _worldExperienceRequestedRevision = 0;
        _worldExperienceInitializing = true;
        _features.LivingOceanPresentation.Keep(session.SessionId);
    }

    // The variants of the last two worlds and the seed counter, for the life of the process.
    private static readonly DivuvoWorldExperienceVariants s_worldExperienceVariants = new();

    /// <summary>The living ocean every session starts in: the regular sea (wind -20 m/s, swell 1 m) with gusts and a
    /// 12-minute day, no automatic event of the library's own, 240-second storms, and an hour of the variant's
    /// (0.9, 0.98 or 0.82).</summary>
    public static unsafe EnvironmentConfig CreateLivingOceanConfig(int variant) => new()
    {
        StructSize = (uint)sizeof(EnvironmentConfig),
        SchemaVersion = 2,
        Preset = (uint)EnvironmentPreset.Custom,
        Flags = (uint)(EnvironmentFlags.DaylightCycle | EnvironmentFlags.ModulateWind),
        TimeOfDay = Math.Clamp(variant, 0, 2) switch { 1 => 0.98f, 2 => 0.82f, _ => 0.9f },
        SteadyWind = -20f,
        GroundswellHeight = 1f,
        DaylightCycleDurationMinutes = 12,
        StormLength = 240,
    };

    /// <summary>The bed depth the living ocean may use for the ship: the native depth, deepened where the ship's hull
    /// and the floor under it need more room, within 20 to 1000 m.</summary>
    internal float CalculateWorldExperienceBedDepth()
    {
        if (LibraryView is not { } native)
        {
            return 1000f;
        }

        float d = (float)native.GetSettingDescriptor(SettingId.BedDepth).EffectiveValue;
        if (!FiniteWorldDepth(d))
        {
            // A descriptor read between sessions (a quick run of world switches) has no depth yet: the depth the
            // living ocean keeps is the open sea's, never the NaN.
            return OpenSeaBedDepth;
        }

        int count = (int)Math.Min(native.SnapshotInfo.PositionCount, (uint)native.ShipRenderVertices.Length);
        if (d < WorldLivingOceanMinimumDepth || count == 0)
        {
            return d;
        }

        if (float.IsNaN(WorldExperienceHullNeed(native, d)))
        {
            return d;
        }

        // The floor the library reports lies under the view only: for a moment the view is widened to the ships and
        // the room around them, so the need below counts the floor under all of it, and then put back as it was.
        DivuvoOrthographicView view = _cameraController.View;
        float halfHeight = view.OrthographicSize, aspect = view.Aspect, halfWidth = halfHeight * aspect;
        float cameraX = view.X, cameraY = view.Y;
        if (!float.IsFinite(halfHeight) || halfHeight <= 0f || !float.IsFinite(halfWidth) || halfWidth <= 0f
            || !float.IsFinite(cameraX) || !float.IsFinite(cameraY)
            || !DivuvoCameraFocusBounds.TryGetFiniteVertexBounds(native.ShipPoints(0), out Bounds ship, out _))
        {
            return d;
        }

        Bounds? second = native.HasActiveSecondaryShip && DivuvoCameraFocusBounds.TryGetFiniteVertexBounds(native.ShipPoints(1), out Bounds b, out _)
            ? b : null;
        float need = WorldExperienceViewHalfWidth(cameraX, halfWidth, ship, second);
        bool widened = false;
        float hull;
        try
        {
            if (need > halfWidth + 0.001f)
            {
                widened = true;
                view.OrthographicSize = need / aspect;
                SynchronizeVisibleWorld(updatePresentation: false, drainNativeEvents: false, requireExactProjection: false);
            }

            hull = WorldExperienceHullNeed(native, d);
        }
        finally
        {
            if (widened)
            {
                view.OrthographicSize = halfHeight;
                view.X = cameraX;
                view.Y = cameraY;
                SynchronizeVisibleWorld(updatePresentation: false, drainNativeEvents: false, requireExactProjection: false);
            }
        }

        return float.IsNaN(hull) ? d : ResolveWorldExperienceBedDepth(d, hull);
    }

    /// <summary>The half width of a view about <paramref name="cameraX"/> that shows each ship with half its length
    /// (at least 20 m) beside it and the view's own half width on either side; never less than that half width.</summary>
    internal static float WorldExperienceViewHalfWidth(float cameraX, float halfWidth, Bounds ship, Bounds? second)
    {
        float left = float.PositiveInfinity, right = float.NegativeInfinity;
        foreach (Bounds box in second is { } s ? [ship, s] : (ReadOnlySpan<Bounds>)[ship])
        {
            float margin = MathF.Max(box.Extents.X, 20f);
            left = MathF.Min(left, box.Center.X - halfWidth - margin);
            right = MathF.Max(right, box.Center.X + halfWidth + margin);
        }

        return MathF.Max(MathF.Max(cameraX - left, right - cameraX), halfWidth);
    }

    /// <summary>The depth the ships on the water need at the current depth: the ship's own, or the second ship's when
    /// that one needs more room under its hull; NaN when the ship has no finite point.</summary>
    internal static float WorldExperienceHullNeed(IDivuvoSnapshotView native, float depth)
    {
        float hull = HullNeed(native.ShipPoints(0), depth, native);
        if (!float.IsNaN(hull) && native.HasActiveSecondaryShip && HullNeed(native.ShipPoints(1), depth, native) is var second && second > hull)
        {
            hull = second;
        }

        return hull;
    }

    /// <summary>The depth a hull of these points needs at the current depth; NaN without a finite point.</summary>
    private static float HullNeed(ReadOnlySpan<ShipRenderVertex> vertices, float depth, IDivuvoSnapshotView native)
    {
        float keel = float.PositiveInfinity, left = float.PositiveInfinity, right = float.NegativeInfinity;
        foreach (ref readonly ShipRenderVertex v in vertices)
        {
            if (float.IsFinite(v.X) && float.IsFinite(v.Y))
            {
                keel = MathF.Min(keel, v.Y);
                left = MathF.Min(left, v.X);
                right = MathF.Max(right, v.X);
            }
        }

        return float.IsFinite(keel) ? MinimumWorldExperienceDepthForHull(left, right, keel, depth, native) : float.NaN;
    }

    /// <summary>The world's own water, wind, swell and hour for the living ocean (nothing for the open sea).</summary>
    private void ApplyWorldToWorldExperienceConfig()
    {
        World.DivuvoWorldDefinition world = _world;
        if (world.IsSea)
        {
            return;
        }

        if (!float.IsNaN(world.WaterDepth))
        {
            _worldExperienceDepth = MathF.Max(World.DivuvoWorldPhysics.BedDepth(world, WorldShipLength()) + WorldReefDepthOffset, WorldLivingOceanMinimumDepth);
        }

        if (!float.IsNaN(world.SteadyWind))
        {
            _worldExperienceConfig.SteadyWind = world.SteadyWind;
        }

        if (!float.IsNaN(world.WaveHeight))
        {
            _worldExperienceConfig.GroundswellHeight = world.Swell is { } swell ? swell.StartHeight : world.WaveHeight;
        }

        if (!float.IsNaN(world.StartTimeOfDay))
        {
            _worldExperienceConfig.TimeOfDay = Math.Clamp(world.StartTimeOfDay, 0f, 1f);
        }

        if (!world.DaylightCycle)
        {
            _worldExperienceConfig.Flags &= ~(uint)EnvironmentFlags.DaylightCycle;
        }

        if (!world.WindGusts)
        {
            _worldExperienceConfig.Flags &= ~(uint)EnvironmentFlags.ModulateWind;
        }
    }

    /// <summary>Starts the schedule (when it is not running already).</summary>
    internal void StartAutomaticWorldEvents(ulong tick)
    {
        if (_session is not { } session || _worldExperience.IsActive)
        {
            return;
        }

        _worldExperience.Start(_worldExperienceSeed, _worldExperienceVariant, tick, session.SnapshotInfo.ActiveSpringCount);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_LIVING_OCEAN_AUTO_EVENTS_STARTED seed={0} variant={1} tick={2} first_event_tick={3}",
            _worldExperienceSeed, _worldExperienceVariant, tick, _worldExperience.NextEventTick));
    }

    internal void StopAutomaticWorldEventSchedule()
    {
        _runtimeEnvironmentEpoch++;
        _worldExperience.Stop();
        _worldPendingAction = DirectorAction.None;
        _worldVisibleEvent = DirectorAction.None;
        _worldSecondaryWasActive = false;
        _worldWaveWatchUntilTick = 0;
        _worldWaveReachedShip = false;
    }

    /// <summary>"STORM IN 42 s": the countdown of the next automatic event for the main HUD.</summary>
    internal static string FormatWorldEventCountdown(DirectorAction upcoming, ulong seconds) => WorldEventText(upcoming switch
    {
        DirectorAction.Storm => "world_event_storm_in",
        DirectorAction.Tsunami => "world_event_tsunami_in",
        _ => "world_event_big_wave_in",
    }, seconds);

    /// <summary>
    /// Every frame after the snapshot, between batches: a measuring run's storm watched, then the living ocean's configuration until the library has it,
    /// then the director's poll, and the action it asks for carried out. Numbered as it runs:
    /// 1. the check that the library schedules no events of its own, and the repeating big wave;
    /// 2. while initialising, the configuration (once) and the wait for its revision, then the camera framed for the
    ///    depth and a measuring run's world finished;
    /// 3. an action carried out is reported one tick later;
    /// 4. the secondary ship's damage, then the poll and the action.
    /// </summary>
    internal void UpdateWorldExperience()
    {
        ObservePerformanceExperimentWeather();
        if (_session is not { } session || _suspended || _state != AppState.Running || (LiveLibrary ?? RuntimeLibrary) is not { } native)
        {
            return;
        }

        bool owned = native.RuntimeTransportEnabled;

        if (_managedEmptyWorld || ScenarioActive)
        {
            StopWorldExperienceForManualControl();
            return;
        }

        EnforceManagedAutomaticEventOwnership();
        UpdateAutomaticHeroWave();
        ulong tick = session.SnapshotInfo.Stamp.CompletedTick;
        EnvironmentState environment = session.EnvironmentState;
        if (_worldExperienceInitializing)
        {
            if (_worldExperienceRequestedRevision != 0 && environment.Revision >= _worldExperienceRequestedRevision && environment.PendingPreset == 0)
            {
                _worldExperienceInitializing = false;
                FrameWorldExperienceAfterDepth();
                FinalizePerformanceExperimentWorld();
                LogPerformanceExperimentReady();
                if (ShouldRunAutomaticWorldEvents())
                {
                    StartAutomaticWorldEvents(tick);
                }
                else
                {
                    Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_LIVING_OCEAN_STARTED auto_events=false depth={0:F2} tick={1} cycle_seconds=720",
                        _worldExperienceDepth, tick));
                }
            }
            else if (_worldExperienceRequestedRevision == 0 && environment.PendingPreset == 0 && !IsEnvironmentEventBusy() && owned)
            {
                StageRuntimeWorldExperienceConfiguration(native);
            }
            else if (_worldExperienceRequestedRevision == 0 && environment.PendingPreset == 0 && !IsEnvironmentEventBusy())
            {
                EnvironmentConfig config = _worldExperienceConfig;
                ulong before = environment.Revision;
                if (Commands.TrySetWorldExperienceConfig(ref config, _worldExperienceDepth, rising: true))
                {
                    _worldExperienceRequestedRevision = before + 1;
                }
            }

            return;
        }

        if (!ShouldRunAutomaticWorldEvents())
        {
            if (_worldExperience.IsActive)
            {
                StopAutomaticWorldEventSchedule();
            }

            return;
        }

        if (_worldPendingAction != DirectorAction.None)
        {
            if (_worldPendingTick >= tick)
            {
                return;
            }

            _worldExperience.Accept(_worldPendingAction, _worldPendingTick);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_LIVING_OCEAN_EVENT action={0} tick={1} event_count={2}",
                _worldPendingAction, tick, _worldExperience.EventCount));
            _worldPendingAction = DirectorAction.None;
        }

        bool busy = _deferredReferenceWorldEvent != DivuvoHudEnvironmentEvent.None || IsEnvironmentEventBusy() || native.HasPendingEnvironmentConfig
            || environment.PendingPreset != 0 || tick < _playerBigWaveActiveUntilTick || tick < _worldWaveWatchUntilTick
            || (owned && RuntimeWorldKeyQueued(RuntimeWorldIntent.Director)) || TutorialSuppressesWorldEvents;
        if (!_worldExperience.IsActive)
        {
            if (!busy)
            {
                StartAutomaticWorldEvents(tick);
            }

            return;
        }

        ObserveSecondaryShipDamage(native, tick);
        DirectorAction action = _worldExperience.Poll(tick, session.SnapshotInfo.ActiveSpringCount, busy);
        if (action == DirectorAction.None)
        {
            return;
        }

        if (action == DirectorAction.Storm && WorldHasNoAir)
        {
            action = DirectorAction.Tsunami;
        }

        RunDirectorAction(native, action, tick);
    }

    /// <summary>Carries out what the director asked for: directly on a live session, staged under the owned runtime
    /// (there only waves, storms and tsunamis reach the library; the approach and the recovery are the host's own).</summary>
    internal void RunDirectorAction(IDivuvoRuntimeTransport native, DirectorAction action, ulong tick)
    {
        _submittingWorldExperience = true;
        try
        {
            if (native.RuntimeTransportEnabled && action is DirectorAction.Wave or DirectorAction.Storm or DirectorAction.Tsunami)
            {
                StageRuntimeDirectorAction(native, action);
            }
            else
            {
                CarryOutDirectorAction(native, action, tick);
            }
        }
        finally
        {
            _submittingWorldExperience = false;
        }
    }

    private void CarryOutDirectorAction(IDivuvoSnapshotView native, DirectorAction action, ulong tick)
    {
        uint ship = SelectedNativeShip;
        switch (action)
        {
            case DirectorAction.Approach:
                _worldPendingAction = DirectorAction.Approach;
                _worldPendingTick = tick;
                return;
            case DirectorAction.Recover:
                break;
            case DirectorAction.Wave:
            {
                float width = TryGetActiveShipInfo(native, ship, out ShipInstanceInfo info) ? info.BoundsMaxX - info.BoundsMinX : 100f;
                float height = Math.Clamp(0.12f * width, 12f, 28f);
                float distance = Math.Clamp(0.25f * width, 35f, 80f);
                if (!Commands.TryTriggerExperienceWave(ship, _worldExperience.Side, height, distance))
                {
                    return;
                }

                _playerBigWaveActiveUntilTick = tick + 64;
                _worldWaveWatchUntilTick = tick + 1920;
                break;
            }
            case DirectorAction.Storm:
                if (!StartStorm())
                {
                    return;
                }

                break;
            case DirectorAction.Tsunami:
            {
                int side = _worldExperience.Side;
                float distance = GetWorldExperienceTsunamiDistance(native, ship, ref side);
                NoticePlanTsunami(ship, side, distance);
                if (!Commands.TryTriggerExperienceTsunami(ship, side, distance))
                {
                    return;
                }

                _worldWaveWatchUntilTick = tick + 3840;
                break;
            }
            default:
                return;
        }

        _worldWaveReachedShip = false;
        _worldVisibleEvent = action == DirectorAction.Recover ? DirectorAction.None : action;
        _worldWaveTargetShipId = ship;
        _worldPendingAction = action;
        _worldPendingTick = tick;
        AnalyticsSeaEvent(action);
    }

    /// <summary>The director's wave, storm or tsunami reached the sea: analytics count it in the world stay and hear of
    /// it as an automatic world event.</summary>
    private void AnalyticsSeaEvent(DirectorAction action) => _features.AnalyticsWorld.SeaEvent(action);

    /// <summary>How far off the hull the director's tsunami starts, on the side it fits (see <see cref="TsunamiDistance"/>).</summary>
    private float GetWorldExperienceTsunamiDistance(IDivuvoSnapshotView native, uint ship, ref int side)
    {
        if (!TryGetActiveShipInfo(native, ship, out ShipInstanceInfo info))
        {
            return TsunamiFallbackDistance;
        }

        SnapshotInfo view = native.SnapshotInfo;
        return TsunamiDistance(info.BoundsMinX, info.BoundsMaxX, view.VisibleWorldCenterX, view.VisibleWorldWidth, native.BuildInfo.WorldSpanX,
            ref side);
    }

    /// <summary>Where a tsunami starts when nothing better can be said, metres from the hull.</summary>
    internal const float TsunamiFallbackDistance = 160f;

    /// <summary>
    /// The distance from the hull's edge on <paramref name="side"/> to 24 m beyond the visible world's edge there (at least
    /// 120; 160 when that is not finite or above 1000), so the wave is born just off the screen. When it would start
    /// outside the world the other side is tried; when neither fits, 160 on the side asked for.
    /// </summary>
    internal static float TsunamiDistance(float hullMinX, float hullMaxX, float viewCentreX, float viewWidth, float worldSpanX, ref int side)
    {
        int asked = side < 0 ? -1 : 1;
        for (int s = asked, attempt = 0; attempt < 2; s = -s, attempt++)
        {
            float edge = s < 0 ? hullMinX : hullMaxX;
            float d = MathF.Max((viewCentreX + (viewWidth * 0.5f + 24f) * s - edge) * s, 120f);
            if (!float.IsFinite(d) || d > 1000f)
            {
                d = TsunamiFallbackDistance;
            }

            if (MathF.Abs(edge + d * s) < worldSpanX * 0.5f - 1f)
            {
                side = s;
                return d;
            }
        }

        side = asked;
        return TsunamiFallbackDistance;
    }

    /// <summary>Damage to the second ship holds the director back as the first ship's does.</summary>
    private void ObserveSecondaryShipDamage(IDivuvoSnapshotView native, ulong tick)
    {
        if (!TryGetActiveShipInfo(native, 1, out ShipInstanceInfo secondary) || secondary.Status != ShipInstanceStatus.Active)
        {
            _worldSecondaryWasActive = false;
            return;
        }

        uint c = secondary.TriangleIndexCount;
        if (!_worldSecondaryWasActive)
        {
            _worldSecondaryWasActive = true;
            _worldSecondaryTriangleCount = c;
            return;
        }

        _worldSecondaryTriangleCount = SecondaryDamageBaseline(_worldSecondaryTriangleCount, c, out bool damaged);
        if (damaged)
        {
            _worldExperience.ObserveDamage(tick);
        }
    }

    /// <summary>The new damage baseline of the second ship: a drop of at least max(9, baseline / 300) triangle indices
    /// is damage and becomes the baseline, a rise becomes it, a smaller drop leaves it.</summary>
    internal static uint SecondaryDamageBaseline(uint baseline, uint count, out bool damaged)
    {
        damaged = count < baseline && baseline - count >= Math.Max(9u, baseline / 300u);
        return damaged || count > baseline ? count : baseline;
    }

    /// <summary>The instance record of a ship in the latest snapshot.</summary>
    internal static bool TryGetActiveShipInfo(IDivuvoSnapshotView native, uint shipId, out ShipInstanceInfo info)
    {
        uint n = Math.Min(native.ShipInstanceInfoCount, (uint)native.ShipInstanceInfos.Length);
        for (int i = 0; i < n; i++)
        {
            if (native.ShipInstanceInfos[i].ShipId == shipId && native.ShipInstanceInfos[i].Status == ShipInstanceStatus.Active)
            {
                info = native.ShipInstanceInfos[i];
                return true;
            }
        }

        info = default;
        return false;
    }

    private static string? s_eventTextKey;
    private static ulong s_eventTextSeconds;
    private static string? s_eventTextLanguage;
    private static string s_eventText = string.Empty;

    /// <summary>The countdown text of a key and seconds, cached while key, seconds and language stay.</summary>
    internal static string WorldEventText(string key, ulong seconds)
    {
        string language = ReferenceUiText.LanguageCode;
        if (string.Equals(s_eventTextKey, key, StringComparison.Ordinal) && s_eventTextSeconds == seconds && s_eventTextLanguage == language)
        {
            return s_eventText;
        }

        string format = ReferenceUiText.Upper(ReferenceUiText.T(key));
        string text;
        try
        {
            text = string.Format(CultureInfo.InvariantCulture, format, ReferenceUiText.Format("notice_seconds", seconds));
        }
        catch (FormatException)
        {
            text = format;
        }

        s_eventTextKey = key;
        s_eventTextSeconds = seconds;
        s_eventTextLanguage = language;
        s_eventText = text;
        return text;
    }

    internal static bool FiniteWorldDepth(float value) => float.IsFinite(value);

    /// <summary>The deepest point of a floor piece under [left, right] raises <paramref name="maximum"/>.</summary>
    internal static void AccumulateFloorRelief(float x1, float x2, float y1, float y2, float left, float right, ref float maximum)
    {
        if (x1 >= x2 || x2 < left || x1 > right)
        {
            return;
        }

        float a = Math.Clamp((MathF.Max(x1, left) - x1) / (x2 - x1), 0f, 1f);
        float b = Math.Clamp((MathF.Min(x2, right) - x1) / (x2 - x1), 0f, 1f);
        maximum = MathF.Max(maximum, MathF.Max(y1 + (y2 - y1) * a, y1 + (y2 - y1) * b));
    }

    /// <summary>Room kept under a hull of that length, m.</summary>
    internal static float WorldExperienceHullReserve(float span) => MathF.Max(0f, span) * 0.75f + 180f;

    internal static float ResolveWorldExperienceBedDepth(float currentDepth, float minimumSafeDepth) =>
        minimumSafeDepth > 1000f ? currentDepth
            : Math.Clamp(MathF.Max(minimumSafeDepth, MathF.Max(400f, currentDepth * 0.5f)), WorldLivingOceanMinimumDepth, 1000f);

    /// <summary>The depth a hull needs: the highest silt under it (± half its length, at least 20 m) above the bed at
    /// the current depth, down to its keel, and the hull's reserve.</summary>
    internal static float MinimumWorldExperienceDepthForHull(float left, float right, float keel, float currentDepth, IDivuvoSnapshotView native)
    {
        float margin = MathF.Max(20f, (right - left) * 0.5f);
        float relief = float.NegativeInfinity;
        int n = (int)Math.Min(native.SnapshotInfo.OceanFloorSliceCount, (uint)native.OceanFloorSlices.Length);
        for (int i = 0; i < n; i++)
        {
            OceanFloorSlice s = native.OceanFloorSlices[i];
            AccumulateFloorRelief(s.X1, s.X2, s.SiltY1 + currentDepth, s.SiltY2 + currentDepth, left - margin, right + margin, ref relief);
        }

        return relief - keel + WorldExperienceHullReserve(right - left);
    }
}
