using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Tools;
using Divuvo.Tools.WorldTool;
using Divuvo.Presentation;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;
using Target = Divuvo.Tools.WorldTool.DivuvoDisplayedTriangleTarget;

namespace Divuvo.Tests.Host;

/// <summary>Precision aim's apply on both roads (divuvo_runtime_actor 1 and 0): its press and moves are held on the
/// target's triangle and its ending released there; a target moved during the apply retargets it, under the runtime
/// with one retarget-only move when the ordinary path staged none; a target the runtime no longer holds, or a refused
/// retarget, ends the apply with the armed gesture's Cancel.</summary>
public sealed class PrecisionAimRoadTests
{
    /// <summary>A displayed square around the camera's centre, so every target lands on the hull.</summary>
    private sealed class Hull : IDivuvoDisplayedShipSource
    {
        public Target.Generation Shown = new(77, 3, 0, 0xD1, 5, 4, 100);

        public bool PreserveAsynchronousPresentation => false;

        private static readonly Vector3[] s_vertices = [new(-50, -50, 1), new(50, -50, 1), new(50, 50, 1), new(-50, 50, 1)];

        public int[] Triangles = [0, 1, 2, 0, 2, 3];

        /// <summary>How far the drawn hull has moved across since the target was set.</summary>
        public float Drift;

        public bool TryGetDisplayedHull(uint shipId, out Target.Generation generation, out Vector3[] vertices, out int[] triangles, out int count)
        {
            generation = Shown;
            vertices = s_vertices.Select(v => v + new Vector3(Drift, 0, 0)).ToArray();
            triangles = Triangles;
            count = triangles.Length;
            return true;
        }

        public Target.Generation CurrentTargetGeneration(uint shipId) => Shown;

        // The hull stands still: the library holds it where it is drawn.
        public bool TryGetAuthoritativeTriangle(in Target.Anchor anchor, in Target.Generation current, out Vector2 a, out Vector2 b, out Vector2 c)
        {
            a = new Vector2(s_vertices[anchor.A].X, s_vertices[anchor.A].Y);
            b = new Vector2(s_vertices[anchor.B].X, s_vertices[anchor.B].Y);
            c = new Vector2(s_vertices[anchor.C].X, s_vertices[anchor.C].Y);
            return true;
        }

        public bool TryApplyWorldAnchorCompensation(Vector2 shift) => true;

        public void SnapDisplayedShipForGesture()
        {
        }
    }

    private static ToolInputRig Applying(bool runtime, out string phasesBefore)
    {
        var rig = new ToolInputRig(DivuvoToolSelection.HeatRay) { RuntimeTransportEnabled = runtime };
        var hull = new Hull();
        rig.RuntimeFrame = runtime ? hull : null;
        rig.Input.SetDisplayedShipSource(hull);
        rig.Input.SetToolGuidePresentation(new DivuvoToolGuidePresentation());
        rig.Input.StartPrecisionAim();
        rig.Input.MovePrecisionAimTarget(new Vector2(110, 60));
        Assert.True(rig.Input.PrecisionAimHasTriangleAnchor, "the target did not land on the hull");
        rig.Input.BeginPrecisionAimApply();
        Assert.NotEqual(0UL, rig.Input.PrecisionAimApplyGesture);
        phasesBefore = Phases(rig);
        return rig;
    }

    private static string Phases(ToolInputRig rig) => string.Join(",", rig.Commands.Select(c => ((ToolPhase)c.Phase).ToString()));

    private static string Held(DivuvoRuntimePointerSample p) =>
        (p.Held ? "held" : p.HeldRelease ? "release" : "free") + (p.RetargetOnly ? "+retarget" : "");

    // road (true: the owned runtime), whether the runtime still holds the target, the answers to the next samples,
    // then what the move and the release send: phases after the apply's Begin and Update, the pointers' marks, and
    // whether the apply still runs after the move.
    public static TheoryData<string, bool, bool, Result[], string, string, bool> Moves => new()
    {
        { "host-driven road", false, true, [], "Update,End", "held,held,held,release", true },
        { "runtime road", true, true, [], "Update,End", "held,held,held,release", true },
        { "runtime no longer holds the hull", true, false, [], "Cancel", "held,held,free", false },
        { "runtime staged no move: one retarget-only move", true, true, [Result.InvalidState], "Update,Update,End",
            "held,held,held,held+retarget,release", true },
        { "runtime refuses the retarget too", true, true, [Result.InvalidState, Result.InvalidState], "Update,Update,Cancel",
            "held,held,held,held+retarget,free", false },
        { "host-driven road refuses the move", false, true, [Result.InvalidState], "Update,End", "held,held,held,release", true },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void AMovedTargetRetargetsTheApplyOrEndsIt(string road, bool runtime, bool holds, Result[] answers, string phases, string pointers,
        bool stillApplying)
    {
        ToolInputRig rig = Applying(runtime, out string begun);
        Assert.Equal("Begin,Update", begun);
        rig.HoldsPrecisionTarget = holds;
        foreach (Result answer in answers)
        {
            rig.Answers.Enqueue(answer);
        }

        using LogCapture log = Log.Capture();
        rig.Input.MovePrecisionAimTarget(new Vector2(130, 60));
        Assert.True(stillApplying == (rig.Input.PrecisionAimApplyGesture != 0), road);
        rig.Input.EndPrecisionAimApply(canceled: false);

        Assert.True(phases == string.Join(",", Phases(rig).Split(',').Skip(2)), road + ": " + Phases(rig));
        Assert.True(pointers == string.Join(",", rig.Pointers.Select(Held)), road + ": " + string.Join(",", rig.Pointers.Select(Held)));
        Assert.Equal(0UL, rig.Input.PrecisionAimApplyGesture);
        Assert.Equal(!stillApplying, log.Lines.Any(l => l.Text.StartsWith("DIVUVO_RUNTIME_INPUT_STALE_CANCEL gesture=", StringComparison.Ordinal)));
        if (stillApplying)
        {
            // The moves pinned their samples to the new target (2 m further across).
            Assert.All(rig.Commands.Skip(2).SkipLast(1), c => Assert.Equal(6f, c.WorldX, 4));
        }
    }

    // How the runtime closed the apply's gesture: a closure that names the held target stale drops the target with
    // the apply; any other closure of the gesture (or a refusal that retired it) ends the apply but keeps the target.
    // A closure of another gesture leaves both.
    [Theory]
    [InlineData("stale held target", true, true, false, false)]
    [InlineData("retired", false, true, false, true)]
    [InlineData("another gesture stale", true, false, true, true)]
    public void WhenTheRuntimeClosesTheApplyNoSampleFollowsAndAStaleTargetIsDropped(string closure, bool stale, bool ofTheApply, bool stillApplying,
        bool keepsTarget)
    {
        ToolInputRig rig = Applying(runtime: true, out string begun);
        Assert.Equal("Begin,Update", begun);
        ulong apply = rig.Input.PrecisionAimApplyGesture;
        ulong closed = ofTheApply ? apply : apply + 100;

        bool dropped = stale && rig.Input.RetireStaleHeldTarget(closed);
        rig.Input.RetireRuntimeGesture(closed);

        Assert.True(dropped == (stale && ofTheApply), closure);
        Assert.True(stillApplying == (rig.Input.PrecisionAimApplyGesture != 0), closure);
        Assert.True(keepsTarget == rig.Input.PrecisionAimHasTriangleAnchor, closure);
        // The player lets go of the apply control: a closed gesture gets no ending the runtime would have to refuse.
        rig.Input.EndPrecisionAimApply(canceled: false);
        Assert.Equal(stillApplying ? "Begin,Update,End" : "Begin,Update", Phases(rig));
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void UnderTheRuntimeTheTargetIsPlacedByTheRuntimesOwnCapture()
    {
        var hull = new Hull();
        var rig = new ToolInputRig(DivuvoToolSelection.HeatRay) { RuntimeTransportEnabled = true };
        rig.Input.SetDisplayedShipSource(hull);
        rig.Input.SetToolGuidePresentation(new DivuvoToolGuidePresentation());
        rig.Input.StartPrecisionAim();

        // No frame the runtime can aim in: no target, though the displayed hull alone would have placed one.
        rig.Input.MovePrecisionAimTarget(new Vector2(130, 60));
        Assert.Equal(1, rig.PrecisionCaptures);
        Assert.False(rig.Input.PrecisionAimHasTarget);

        rig.RuntimeFrame = hull;
        rig.Input.MovePrecisionAimTarget(new Vector2(130, 60));
        Assert.True(rig.Input.PrecisionAimHasTriangleAnchor);
        Assert.Equal(new Vector2(6f, 2f), rig.Input.PrecisionAimWorld);

        // An apply running when the frame can no longer place a moved target is ended with its Cancel.
        rig.Input.BeginPrecisionAimApply();
        Assert.NotEqual(0UL, rig.Input.PrecisionAimApplyGesture);
        rig.RuntimeFrame = null;
        rig.Input.MovePrecisionAimTarget(new Vector2(120, 60));
        Assert.Equal(0UL, rig.Input.PrecisionAimApplyGesture);
        Assert.False(rig.Input.PrecisionAimHasTarget);
        Assert.Equal(ToolPhase.Cancel, (ToolPhase)rig.Commands[^1].Phase);
    }

    // What the hull on screen became since the target was captured on triangle (0, 1, 2), the triangles drawn now,
    // and whether the target still rides on it (and where).
    public static TheoryData<string, Func<Target.Generation, Target.Generation>, int[], bool, float> Shown => new()
    {
        { "a later tick, the hull moved 1 m", g => g with { Tick = g.Tick + 3 }, [0, 1, 2, 0, 2, 3], true, 7f },
        { "new topology, the triangle still drawn", g => g with { Topology = g.Topology + 1, Tick = g.Tick + 1 }, [0, 2, 3, 2, 0, 1], true, 7f },
        { "new topology, the triangle gone", g => g with { Topology = g.Topology + 1, Tick = g.Tick + 1 }, [0, 2, 3], false, 0f },
        { "another design", g => g with { Definition = g.Definition + 1 }, [0, 1, 2, 0, 2, 3], false, 0f },
        { "another ship registry", g => g with { Registry = g.Registry + 1 }, [0, 1, 2, 0, 2, 3], false, 0f },
        { "an older frame", g => g with { Tick = g.Tick - 1 }, [0, 1, 2, 0, 2, 3], false, 0f },
    };

    [Theory]
    [MemberData(nameof(Shown))]
    public void UnderTheRuntimeTheTargetRidesOnTheHullOnScreenWhileItNamesTheSameMaterial(string what, Func<Target.Generation, Target.Generation> change,
        int[] triangles, bool rides, float x)
    {
        var hull = new Hull();
        var rig = new ToolInputRig(DivuvoToolSelection.HeatRay) { RuntimeTransportEnabled = true, RuntimeFrame = hull };
        rig.Input.SetDisplayedShipSource(hull);
        rig.Input.SetToolGuidePresentation(new DivuvoToolGuidePresentation());
        rig.Input.StartPrecisionAim();
        rig.Input.MovePrecisionAimTarget(new Vector2(130, 60));
        Assert.True(rig.Input.PrecisionAimHasTriangleAnchor, what);

        hull.Shown = change(hull.Shown);
        hull.Triangles = triangles;
        hull.Drift = 1f;
        Assert.True(rides == rig.Input.TryRefreshPrecisionAimDisplayedTarget(), what);
        Assert.True(rides == rig.Input.PrecisionAimHasTarget, what);
        if (rides)
        {
            Assert.Equal(x, rig.Input.PrecisionAimWorld.X, 4);
        }
    }
}
