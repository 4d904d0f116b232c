using BenchmarkDotNet.Attributes;
using Divuvo.Plane;

namespace Divuvo.Bench.Plane;

/// <summary>A whole people zoom of look "B" at 60 frames a second (the half second's wait, in, hold and out: 216
/// frames), each frame's timeline step with its HUD fade and the zoomed size; one operation is the whole zoom, so a
/// frame costs a 216th of it, and its memory is the zoom's three log lines. A held frame (the timeline at full zoom, the
/// HUD's fade unchanged) is a frame of its own; its memory column reads 0 B.</summary>
[MemoryDiagnoser]
[MaxColumn]
public class PlanePeopleZoomBench
{
    private readonly DivuvoPlanePeopleZoom _zoom = new(null, null, null, () => null, () => null);
    private int _frame;

    private readonly DivuvoPlanePeopleZoom _held = new(null, null, null, () => null, () => null);
    private int _heldFrame;

    [GlobalSetup]
    public void Setup()
    {
        _held.Ask(PeopleZoomMoment.Bolt, 0f, 1);
        for (int k = 0; k < 60; k++)
        {
            _held.Step(++_heldFrame, 1f / 60f, mayRun: true);
        }
    }

    [Benchmark]
    public float HeldFrame()
    {
        _held.Step(++_heldFrame, 0f, mayRun: true);
        return DivuvoPlanePeopleZoom.ZoomedSize(40f, 0.5f, _held.Share) + _held.HudAlpha;
    }

    [Benchmark]
    public float WholeZoom()
    {
        _zoom.Ask(PeopleZoomMoment.Bolt, DivuvoPlanePeopleZoom.BoltAfter, 1);
        float size = 0f;
        for (int k = 0; k < 216; k++)
        {
            _zoom.Step(++_frame, 1f / 60f, mayRun: true);
            size += DivuvoPlanePeopleZoom.ZoomedSize(40f, 0.5f, _zoom.Share);
        }

        return size + _zoom.HudAlpha;
    }
}
