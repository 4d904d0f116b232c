using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Tools;
using Divuvo.Engine.Graphics;
using Raylib_cs;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Helicopter;

/// <summary>
/// The helicopter tool. While it is the tool in hand and the current kind's rent runs, a helicopter of that kind flies
/// in from the side of the view 1.2 s later, is flown with the keys (or the on-screen stick), fires its ability with
/// Space (and the second key for a second ability), parks beside the ship when another tool is picked and flies off
/// from its leave button. Its clock runs on the simulation's ticks in substeps of 1/120 s; it senses the ship points
/// near it, asks the camera to keep it in view and takes the camera when it flies too far from the ship. The saucer of
/// the world tools is its "ufo" kind, which the saucer's own code still flies.
/// <para>The helicopter keeps the flight itself (the frame in its order, the states, spawn, park and leave, the flight
/// box, the drawing) and hands the rest to parts that own their state, called from its frame in a fixed order: the
/// ship it senses (<see cref="DivuvoHelicopterShipSense"/>), the hazards and wrecks
/// (<see cref="DivuvoHelicopterHazards"/>), the thrown blades and particles (<see cref="DivuvoHelicopterPieces"/>),
/// the claw (<see cref="DivuvoHelicopterClaw"/>), the cargo (<see cref="DivuvoHelicopterCargo"/>), the engine tools
/// (<see cref="DivuvoHelicopterParkTools"/>), the camera hold (<see cref="DivuvoHelicopterCameraHold"/>), the dock and
/// rent (<see cref="DivuvoHelicopterRentDock"/>) and the saucer's beam and crash
/// (<see cref="DivuvoHelicopterSaucerBeam"/>, <see cref="DivuvoHelicopterSaucerCrash"/>). A part reads the flight
/// through the whole it is given and never keeps a copy of it.</para>
/// </summary>
internal sealed partial class DivuvoHelicopter
{
    /// <summary>The size the helicopter is drawn and flown at, over the size the ship alone would give it.</summary>
    internal const int ScaleOption = 1;

    private float _heliScale = 1f;
    private float _heliSpeedScale = 1f;
    private int _heliLeaveSide = 1;
    private DivuvoToolSelection _heliToolBefore = DivuvoToolSelection.Smash;
    private double _heliHandedOverAt = double.NegativeInfinity;
    private double _heliUnparkedAt = double.NegativeInfinity;

    private readonly HashSet<ulong> _openEngineGestures = [];
    private readonly IDivuvoEngineGesture[] _otherEngineGestures;

    /// <summary>A native tool gesture the helicopter's park tools, the saucer or the sea beasts opened themselves is
    /// still open (it must be ended before the world changes owner, or no one would end it).</summary>
    internal bool EngineToolOpen
    {
        get
        {
            if (_openEngineGestures.Count > 0 || _beam.BeamField.GestureOpen || _neighbours?.SaucerLaser?.GestureOpen == true)
            {
                return true;
            }

            foreach (IDivuvoEngineGesture other in _otherEngineGestures)
            {
                if (other.GestureOpen)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>The library retired <paramref name="gesture"/> on its own: whoever holds exactly that id lets it go
    /// without sending its end (the hollow stops being held, a beast's field or the saucer's laser owes nothing, the
    /// kraken's drag lets go of the half).</summary>
    internal void RetireEngineGesture(ulong gesture)
    {
        if (gesture == 0)
        {
            return;
        }

        _openEngineGestures.Remove(gesture);
        _tools.ForgetHollowGesture(gesture);
        _beam.BeamField.ForgetGesture(gesture);
        _neighbours?.SaucerLaser?.ForgetGesture(gesture);
        foreach (IDivuvoEngineGesture other in _otherEngineGestures)
        {
            other.ForgetGesture(gesture);
        }
    }

    /// <summary>Every gesture of the player's is cancelled (a window opens over the world): the hollow, the whirl
    /// drill and the saucer's beam and laser let go.</summary>
    internal void LetGoOfEngineTools()
    {
        _tools.StopHollowAndTwister();
        _neighbours?.SaucerLetGo();
    }

    /// <summary>The claw lets go of the host's grip when it owns it (false when the grip is not the claw's).</summary>
    internal bool ReleaseClawGrip() => _claw.LetGoOfGrip();

    /// <summary>A park tool opened a native gesture of its own.</summary>
    internal void NoteEngineGestureOpened(ulong gesture)
    {
        if (gesture != 0)
        {
            _openEngineGestures.Add(gesture);
        }
    }

    /// <summary>A park tool ended its gesture, or the runtime retired it.</summary>
    internal void ForgetEngineGesture(ulong gesture) => _openEngineGestures.Remove(gesture);
}
