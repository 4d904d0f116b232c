using static Divuvo.Native.NativeApi;

namespace PelwickNative.Simulation.Tools;

// The wave driver raises the sea where it is held: the height asked for is the held height times the strength,
// at most 300 m either way, and the ocean carries the wave on from there.
internal sealed partial class ToolEngine
{
    private const float WaveLiftLimit = 300f;

    private void RunWaveDriver(ref HeldTool h)
    {
        if (h.Ending)
        {
            return;
        }

        float halfY = SimulationConstants.WorldSpanY / 2;
        float requestY = Math.Clamp(h.Y, -halfY, halfY);
        float strength = Math.Clamp(h.Strength, 0.1f, 10f);
        float lift = Math.Clamp(requestY * strength, -WaveLiftLimit, WaveLiftLimit);
        if (!_core.Ocean.IsActive(TravellingWaveKind.BigWave))
        {
            _core.Ocean.Launch(TravellingWaveKind.BigWave, h.X, 12f, Math.Clamp(MathF.Abs(lift) * 0.05f, 0.1f, 10f), MathF.Max(5f, h.Radius), 6f);
        }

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
}
