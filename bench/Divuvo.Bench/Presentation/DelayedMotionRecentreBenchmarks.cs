using BenchmarkDotNet.Attributes;
using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Bench.Presentation;

/// <summary>
/// What a world recentre costs the late hull of 20k and 60k points: shifting both published endpoints and every kept
/// root, pose, mark and smoke sample in place (once per recentre). It may not allocate.
/// </summary>
[MemoryDiagnoser]
public class DelayedMotionRecentreBenchmarks
{
    private const int Marks = 64;
    private readonly DivuvoShipMotionPresentation _motion = new() { DelayedRootMotionIsActive = true };
    private readonly DivuvoDelayedSmokeMotion _smoke = new();
    private readonly DivuvoPresentationFrame _frame = new();
    private float _sign = 1f;

    [Params(20000, 60000)]
    public int PointCount { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        ShipRenderVertex[] points = _frame.PrepareVertices(PointCount);
        (HighlightRenderSpec[] marks, _) = _frame.PrepareHighlights(Marks, 0);
        GenericTextureRenderSpec[] puffs = _frame.PrepareGenericTextures(Marks);
        _frame.Info.Stamp.SessionId = 7;
        _frame.Info.Stamp.TopologyRevision = 1;
        _frame.PrimaryShip.DefinitionHash = 11;
        for (int k = 1; k <= 2 * DivuvoDelayedPoseMotion.Capacity; k++)
        {
            for (int i = 0; i < PointCount; i++)
            {
                points[i] = new ShipRenderVertex { X = i % 300 * 0.1f + k * 0.25f, Y = i / 300 * 0.1f };
            }
            for (int i = 0; i < Marks; i++)
            {
                marks[i] = new HighlightRenderSpec { SourceOrdinal = (uint)i, CenterX = i + k * 0.25f, CenterY = 1f, QuadRadius = 0.2f };
                puffs[i] = new GenericTextureRenderSpec { TextureGroup = 14, SourceMode = 2, VariantSeed = i, PositionX = i + k * 0.25f };
            }
            _frame.Info.Stamp.CompletedTick = (ulong)k;
            _frame.HighlightStream.HighlightHash = (ulong)k;
            _motion.Adopt(_frame, 1.0 + k / 64.0);
            _smoke.Capture((ulong)k, puffs, sameGeneration: true);
        }
    }

    [Benchmark(Baseline = true)]
    public bool RebaseLateHull()
    {
        // Back and forth, so the numbers stay where they were.
        _sign = -_sign;
        bool kept = _motion.TryRebaseHorizontally(20f * _sign, 7);
        _smoke.RebaseHorizontally(20f * _sign);
        return kept;
    }
}
