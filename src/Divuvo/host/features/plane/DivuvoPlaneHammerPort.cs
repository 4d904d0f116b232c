using System.Numerics;
using Divuvo.Plane.Tools.Hammer;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

/// <summary>What the plane hammer asks beyond the plane damage's roads, answered by whoever owns it: plane mode for
/// the plane, the app for the real clock, the sea's effects for the blow's sound, the crew for the passengers'
/// fright and the analytics for the tool's use.</summary>
internal sealed class DivuvoPlaneHammerPort(DivuvoHost host, Plane.DivuvoPlaneMode mode, Func<Crew.DivuvoCrewDollsFeature> crew, Common.DivuvoEngineServices engine) : IDivuvoPlaneHammerHost
{
    private readonly World.IDivuvoWorldHost _world = host;

    public bool HammerPlaneGame => mode.Game;

    public bool HammerPlaneFlying => mode.Flying;

    public Vector2 HammerPlaneVelocity => mode.Velocity;

    public double HammerClock => engine.RealTime;

    public bool HammerSuspended => host.Suspended;

    public bool HammerSound() => _world.Presentation?.Outcome?.EffectsAudio is { } effects && effects.PlaySmash();

    public void HammerAmongPeople(Vector2 at, float radius) => crew().ObserveTool(ToolId.Smash, ToolPhase.Begin, at, radius);

    public void HammerGesture()
    {
        host.AnalyticsOnToolSample(ToolPhase.Begin, ToolModifiers.None);
        host.AnalyticsOnToolSample(ToolPhase.End, ToolModifiers.None);
    }
}
