using static Divuvo.Native.NativeApi;

namespace PelwickNative.Simulation.Tools;

// The air a flooding hull lets out reaches the surface as bubbles; each boundary reports how many broke it since
// the last one, so the game can ring the water where they come up.
internal sealed partial class ToolEngine
{
    private int _surfacedWaiting;

    private void RunSurfacedBubbles()
    {
        _surfacedWaiting += _core.Effects.TakeSurfacedBubbles();
        if (_surfacedWaiting == 0 || !Events.HasRoom(1, 0))
        {
            return;
        }

        OutcomeEvent e = Events.Unattributed(_tick, OutcomeEventKind.AirBubbleSurfaced, 0x100);
        e.Count = (uint)_surfacedWaiting;
        e.Scalar0 = SurfacedPulse((uint)_surfacedWaiting);
        Events.Emit(e);
        _surfacedWaiting = 0;
    }

    /// <summary>Loudness of a surfacing: it grows with the square root of the bubbles, full at 40.</summary>
    internal static float SurfacedPulse(uint count)
    {
        float h = MathF.Min(count / 40f, 1f);
        float r = 1f - MathF.Sqrt(h);
        return (1f - r * r) * 31f;
    }
}
