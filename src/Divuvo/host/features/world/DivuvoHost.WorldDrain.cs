using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.World;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The bath's plug hole: while the drain is open the plug lifts and the water is pulled down at the hole, wider as
// the drain opens over its seconds; shut, it lets the water go again. The launch option "divuvo_world_drain" opens
// it for a window of session seconds; the player's own wave tool closes it.
public sealed partial class DivuvoHost
{
    /// <summary>Ticks from a shut plug to a fully lifted one (0.6 s).</summary>
    public const float WorldPlugLiftTicks = 38.4f;

    /// <summary>The drain's gesture ids: the top bytes spell WORLD, the low three the session's.</summary>
    internal const ulong WorldDrainGestureBase = 0x574F524C44000000UL;

    private bool _worldDrainOpen, _worldDrainHeld;
    private float _worldDrainLevel, _worldPlugLift, _worldPlugLiftAtToggle, _worldDrainSentX, _worldDrainSentY;
    private ulong _worldDrainLevelTick, _worldDrainToggleTick, _worldDrainGesture, _worldDrainSession;

    internal bool WorldDrainOpen => _worldDrainOpen;

    internal bool WorldDrainHeld => _worldDrainHeld;

    /// <summary>How far the drain is open, 0 shut to 1 fully open.</summary>
    internal float WorldDrainLevel => _worldDrainLevel;

    /// <summary>How far the plug is lifted, 0 in the hole to 1.</summary>
    internal float WorldPlugLift => _worldPlugLift;

    /// <summary>Opens or shuts the drain; true when it is (now) in that state, false without a drain world, a session or a running host.</summary>
    internal bool SetWorldDrainOpen(bool open)
    {
        if (_world.Drain is null || _session is null || _state != AppState.Running)
        {
            return false;
        }
        if (_worldDrainOpen != open)
        {
            ulong tick = WorldNow;
            _worldDrainOpen = open;
            _worldPlugLiftAtToggle = _worldPlugLift;
            _worldDrainToggleTick = tick;
            Log.Info("DIVUVO_MVP_WORLD_DRAIN open=" + (open ? "1" : "0") + " tick=" + tick.ToString(CultureInfo.InvariantCulture));
        }
        return true;
    }

    /// <summary>The timed drain window "open:close" in session seconds, 0 ≤ open &lt; close; anything else is refused.</summary>
    internal static bool TryReadWorldDrainWindow(string value, out float open, out float close)
    {
        open = close = -1f;
        string[] parts = value.Split(':');
        if (parts.Length != 2
            || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float o)
            || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float c)
            || !(o >= 0f && o < c))
        {
            return false;
        }
        (open, close) = (o, c);
        return true;
    }

    /// <summary>Once a world frame: the timed window, the plug's lift, the drain's level, then the pull at the hole.</summary>
    private void UpdateWorldDrain()
    {
        if (_world.Drain is not { } drain || _session is not { } session || _ports.Library is not { } native)
        {
            return;
        }
        ulong tick = WorldNow;
        if (_worldDrainSession != session.SessionId)
        {
            // A new session begins with the plug in and nothing held.
            _worldDrainSession = session.SessionId;
            _worldDrainOpen = _worldDrainHeld = false;
            _worldDrainLevel = _worldPlugLift = _worldPlugLiftAtToggle = 0f;
            _worldDrainLevelTick = _worldDrainToggleTick = 0;
        }
        if (_worldDrainOpenAfterSeconds >= 0f)
        {
            bool wanted = WorldDrainWindowOpen(_worldDrainOpenAfterSeconds, _worldDrainCloseAfterSeconds, tick);
            if (wanted != _worldDrainOpen)
            {
                SetWorldDrainOpen(wanted);
            }
        }
        if (_worldDrainHeld && WorldPlayerHoldsWaveTool)
        {
            // The player's wave takes the wave tool: the drain shuts and lets the water go.
            SetWorldDrainOpen(false);
            _worldDrainLevel = 0f;
            EndWorldDrainGesture();
            Log.Info("DIVUVO_MVP_WORLD_WAVE_TOOL_RELEASED world=" + _world.Id + " by=player_wave tick=" + tick.ToString(CultureInfo.InvariantCulture));
        }
        _worldPlugLift = WorldPlugLiftAfter(_worldPlugLiftAtToggle, _worldDrainOpen, tick > _worldDrainToggleTick ? tick - _worldDrainToggleTick : 0);
        int ticks = _worldDrainLevelTick == 0 || tick <= _worldDrainLevelTick ? 0 : (int)Math.Min(int.MaxValue, tick - _worldDrainLevelTick);
        _worldDrainLevel = DivuvoWorldPhysics.DrainLevelAfter(drain, _worldDrainLevel, _worldDrainOpen, ticks);
        _worldDrainLevelTick = tick;
        if (!MayTouchWorld)
        {
            return;
        }
        if (_worldDrainLevel <= 0f)
        {
            EndWorldDrainGesture();
            return;
        }
        float scale = WorldShipScale;
        float x = WorldDrainX(drain, scale, native.WorldOriginX);
        float y = DivuvoWorldPhysics.DrainPullY(_world, scale, _worldDrainLevel);
        if (_worldDrainHeld && MathF.Abs(x - _worldDrainSentX) < 0.01f && !DivuvoWorldPhysics.DrainPullDue(_worldDrainSentY, y, _worldDrainLevel))
        {
            return;
        }
        if (!_worldDrainHeld)
        {
            _worldDrainGesture = WorldDrainGestureBase | (session.SessionId & 0xFFFFFF);
        }
        if (TrySubmitWorldTool(DivuvoTideFeature.WaveHold(_worldDrainGesture, _worldDrainHeld, x, y, _worldDrainSentX, _worldDrainSentY, drain.RadiusCells, SelectedNativeShip)))
        {
            _worldDrainHeld = true;
            _worldDrainSentX = x;
            _worldDrainSentY = y;
        }
    }

    /// <summary>Whether a timed drain window of session seconds [open, close) holds the drain open at a tick.</summary>
    internal static bool WorldDrainWindowOpen(float openSeconds, float closeSeconds, ulong tick)
    {
        float seconds = tick / 64f;
        return openSeconds <= seconds && seconds < closeSeconds;
    }

    /// <summary>The plug's lift some ticks after the drain was opened or shut: it moves from where it was at that
    /// moment, up while open and down while shut, 0.6 s from in the hole to fully lifted.</summary>
    internal static float WorldPlugLiftAfter(float liftAtToggle, bool open, ulong ticksSinceToggle)
    {
        float moved = ticksSinceToggle / WorldPlugLiftTicks;
        return Math.Clamp(liftAtToggle + (open ? moved : -moved), 0f, 1f);
    }

    /// <summary>The drain's session x: its place in the world, scaled with the ship, from where the ship was launched.</summary>
    internal float WorldDrainX(DivuvoWorldDrain drain, float scale, double originX) => (float)(drain.X * scale + (_worldLaunchX - originX));

    /// <summary>Lets the drain's pull go.</summary>
    internal void EndWorldDrainGesture()
    {
        if (!_worldDrainHeld || _session is null)
        {
            return;
        }
        _worldDrainHeld = false;
        TrySubmitWorldTool(new ToolCommand { ToolId = (uint)ToolId.WaveDriver, Phase = (uint)ToolPhase.End, GestureId = _worldDrainGesture });
    }
}
