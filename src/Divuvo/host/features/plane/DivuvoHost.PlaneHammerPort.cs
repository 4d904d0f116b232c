/*
 * Answers the plane hammer's questions through explicit interface members, reading plane mode, the
 * clock and the suspension afresh on each call and passing sound, crew and analytics on to the
 * host.
 */
using System.Numerics;
using Divuvo.Plane.Tools.Hammer;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// What the plane hammer asks of the host beyond the plane damage's roads, answered here.
public sealed partial class DivuvoHost : IDivuvoPlaneHammerHost
{
    bool IDivuvoPlaneHammerHost.HammerPlaneGame => _features.PlaneMode.Game;

    bool IDivuvoPlaneHammerHost.HammerPlaneFlying => _features.PlaneMode.Flying;

    Vector2 IDivuvoPlaneHammerHost.HammerPlaneVelocity => _features.PlaneMode.Velocity;

    double IDivuvoPlaneHammerHost.HammerClock => RealTime;

    bool IDivuvoPlaneHammerHost.HammerSuspended => _suspended;

    /// <summary>
    /// False when a link of the chain is null, or when PlaySmash itself answers false.
    /// </summary>
    bool IDivuvoPlaneHammerHost.HammerSound() => _worldPresentation?.Outcome?.EffectsAudio is { } effects && effects.PlaySmash();

    void IDivuvoPlaneHammerHost.HammerAmongPeople(Vector2 at, float radius) => CrewDollsObserveTool(ToolId.Smash, ToolPhase.Begin, at, radius);

    void IDivuvoPlaneHammerHost.HammerGesture()
    {
        // Begin and End go out in one call, in that order, so no gesture is left open.
        AnalyticsOnToolSample(ToolPhase.Begin, ToolModifiers.None);
        AnalyticsOnToolSample(ToolPhase.End, ToolModifiers.None);
    }
}
