using static Divuvo.Native.NativeApi;

namespace PelwickNative.Simulation.Tools;

// The wave driver raises the sea where it is held: the height asked for is the held height times the strength,
// at most 300 m either way. The ocean holds the water there while the gesture lasts; let go, a hump runs on toward
// the ship the tool works on (downwind without one) and a hollow fills in.
internal sealed partial class ToolEngine
{
    private const float WaveLiftLimit = 300f;

    private void RunWaveDriver(ref HeldTool h)
    {
        if (h.Ending)
        {
            _core.Ocean.ReleaseLift(ReleaseDirection(_core.Ocean.LiftX));
            return;
        }

        float halfY = SimulationConstants.WorldSpanY / 2;
        float requestY = Math.Clamp(h.Y, -halfY, halfY);
        float strength = Math.Clamp(h.Strength, 0.1f, 10f);
        float lift = Math.Clamp(requestY * strength, -WaveLiftLimit, WaveLiftLimit);
        _core.Ocean.HoldLift(h.X, lift, h.Radius);

        h.Ordinal++;
        ToolCommandResult r = Events.Result(_tick, ToolCommandResultKind.Dispatched, 2, 0xF008047, SourceToolId.WaveDriver, ToolId.WaveDriver,
            h.GestureId, h.LastPhase, 0, h.X, lift);
        r.Scalar0 = Math.Clamp(h.Radius, 0, 50);
        r.Scalar1 = strength;
        r.Scalar2 = requestY;
        r.Scalar3 = lift;
        r.Detail = h.Ordinal;
        Events.Emit(r, 0, 0);
    }

    /// <summary>Which way a released hump runs: toward the middle of the ship worked on, else with the wind.</summary>
    private int ReleaseDirection(float x)
    {
        ref readonly var t = ref Ship.Telemetry;
        float centre = t.CentreX;
        if (float.IsFinite(centre) && MathF.Abs(centre - x) > 1f)
        {
            return centre > x ? 1 : -1;
        }
        return _core.World.Wind.CurrentX < 0 ? -1 : 1;
    }
}
