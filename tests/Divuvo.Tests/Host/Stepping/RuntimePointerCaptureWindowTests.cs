using System.Numerics;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Tests.Support;
using Divuvo.Tools;
using Divuvo.Tools.WorldTool;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host;

/// <summary>Under the owned runtime each press and move of a world tool is aimed at the frame the player saw: on the
/// hull, at the drawn triangle under the pointer, which the runtime finds again in the pose it cuts; on open water,
/// at the world as that frame placed it.</summary>
[Collection(WindowCollection.Name)]
public sealed class RuntimePointerCaptureWindowTests
{
    private const string Galleon = "galleon-675ff062ff";

    [HostWindowFact]
    public void ASawOnTheHullAimsAtTheDrawnTriangleAndCutsThereWhileOneOnTheWaterAimsAtTheWorld()
    {
        using var harness = new HostHarness(headless: false, injectInput: true);
        DivuvoHost host = harness.Host;
        host.SelectShip(Galleon);
        host.RequestOwnedRuntime(true);
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        harness.RunUntilReadyForInput(runtime: true);
        var answers = new List<(ToolPhase Phase, RuntimeReceiptDisposition Disposition)>();
        host.RuntimeToolReceiptObserved = (phase, disposition) => answers.Add((phase, disposition));
        host.SelectTool(DivuvoToolSelection.Saw);

        int count = host.ToolHullPoints(0, out Vector2[] points, out bool[] member);
        Vector2[] hull = points.Take(count).Where((_, i) => member[i]).ToArray();
        float middle = 0.5f * (hull.Min(p => p.X) + hull.Max(p => p.X));
        Vector2 side = hull.Where(p => MathF.Abs(p.X - middle) < 1f).OrderBy(p => p.Y).Skip(hull.Length / 400).First() + new Vector2(0f, 0.6f);
        uint springsBefore = host.Session!.SnapshotInfo.ActiveSpringCount;

        WorldToolWindowTests.Press(harness, side);
        RuntimePointerSampleAssert(host, RuntimeTargetKind.Triangle);
        RuntimeCapturedTarget triangle = host.LastRuntimeCapturedTarget;
        Assert.True(Math.Abs(triangle.BarycentricA + triangle.BarycentricB + triangle.BarycentricC - 1f) < 1e-4f);
        Assert.True(triangle.PointA < (uint)count && triangle.PointB < (uint)count && triangle.PointC < (uint)count);
        // Held for a second of the world's ticks (the stimulus) and let go; the cut shows in a publication after the
        // gesture has closed.
        harness.RunUntilWorldTicks(64);
        WorldToolWindowTests.Release(harness);
        harness.RunUntil(() => harness.WorldGesturesClosed && host.Session!.SnapshotInfo.ActiveSpringCount < springsBefore,
            "the cut's gesture closed and the saw's cut where it was aimed in the world");
        Assert.Contains(answers, a => a.Phase == ToolPhase.Begin && a.Disposition == RuntimeReceiptDisposition.CoreAccepted);
        Assert.DoesNotContain(answers, a => a.Disposition == RuntimeReceiptDisposition.StaleTarget);
        Assert.True(host.Session!.SnapshotInfo.ActiveSpringCount < springsBefore, "the saw cut nothing where it was aimed");
        Assert.Equal(0, host.RuntimeCaptureRefusals);

        answers.Clear();
        Vector2 water = new(hull.Max(p => p.X) + 25f, 2f);
        WorldToolWindowTests.Press(harness, water);
        RuntimePointerSampleAssert(host, RuntimeTargetKind.World);
        WorldToolWindowTests.Release(harness);
        harness.RunUntil(() => harness.WorldGesturesClosed, "the press on the water closed");
        Assert.Equal(AppState.Running, host.State);
        Assert.Equal(0, ((DivuvoPelwickHostSession)host.Session!).Native.RuntimeOpenGestureCount);
    }

    /// <summary>A saw let go in the very frame the window changed size: the frame on screen was drawn at the old
    /// size and cannot place the ending, which then ends the cut at the world as it stands instead of being lost (a
    /// lost ending of a saw put the game in its error state).</summary>
    [HostWindowFact]
    public void ASawLetGoAsTheWindowChangesSizeStillEndsItsCut()
    {
        using var harness = new HostHarness(headless: false, injectInput: true, runtimeActor: HostHarness.DefaultRoad);
        DivuvoHost host = harness.Host;
        host.SelectShip(Galleon);
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        Assert.True(harness.RunUntilRuntimeOwns() > 0, host.ErrorText);
        harness.RunUntilReadyForInput(runtime: true);
        var answers = new List<(ToolPhase Phase, RuntimeReceiptDisposition Disposition)>();
        host.RuntimeToolReceiptObserved = (phase, disposition) => answers.Add((phase, disposition));
        host.SelectTool(DivuvoToolSelection.Saw);
        int count = host.ToolHullPoints(0, out Vector2[] points, out bool[] member);
        Vector2[] hull = points.Take(count).Where((_, i) => member[i]).ToArray();
        float middle = 0.5f * (hull.Min(p => p.X) + hull.Max(p => p.X));
        Vector2 side = hull.Where(p => MathF.Abs(p.X - middle) < 1f).OrderBy(p => p.Y).Skip(hull.Length / 400).First() + new Vector2(0f, 0.6f);

        WorldToolWindowTests.Press(harness, side);
        harness.RunUntil(() => answers.Exists(a => a.Phase == ToolPhase.Begin), "the saw's first answer");
        var mouse = (Divuvo.Engine.Input.InjectedInputSource)harness.App.Input.Source;
        mouse.ReleaseMouse();
        mouse.SetScreenSize(harness.App.Input.ScreenWidth - 160, harness.App.Input.ScreenHeight - 90);
        harness.RunUntil(() => answers.Exists(a => a.Phase == ToolPhase.End), "the cut's ending answered");

        Assert.Equal(AppState.Running, host.State);
        Assert.Equal(1, host.RuntimeUnplacedEnds);
        Assert.Contains(answers, a => a.Phase == ToolPhase.End && a.Disposition == RuntimeReceiptDisposition.CoreAccepted);
        harness.RunUntil(() => harness.WorldGesturesClosed, "the cut's gesture closed");
        Assert.Equal(0, ((DivuvoPelwickHostSession)host.Session!).Native.RuntimeOpenGestureCount);
    }

    /// <summary>Precision aim under the runtime: the apply is held on the target's triangle of the hull (the runtime
    /// keeps the heat ray on that material point from tick to tick), its ending lands where that triangle was drawn,
    /// and the gesture closes.</summary>
    [HostWindowFact]
    public void APrecisionApplyIsHeldOnItsTargetsTriangleAndEndsThere()
    {
        using var harness = new HostHarness(headless: false, injectInput: true, runtimeActor: HostHarness.DefaultRoad);
        DivuvoHost host = harness.Host;
        host.SelectShip(Galleon);
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        Assert.True(harness.RunUntilRuntimeOwns() > 0, host.ErrorText);
        harness.RunUntilReadyForInput(runtime: true);
        var answers = new List<(ToolPhase Phase, RuntimeReceiptDisposition Disposition)>();
        host.RuntimeToolReceiptObserved = (phase, disposition) => answers.Add((phase, disposition));
        host.SelectTool(DivuvoToolSelection.HeatRay);
        DivuvoWorldToolInput input = host.WorldToolInput!;

        int count = host.ToolHullPoints(0, out Vector2[] points, out bool[] member);
        Vector2[] hull = points.Take(count).Where((_, i) => member[i]).ToArray();
        float middle = 0.5f * (hull.Min(p => p.X) + hull.Max(p => p.X));
        Vector2 side = hull.Where(p => MathF.Abs(p.X - middle) < 1f).OrderBy(p => p.Y).Skip(hull.Length / 400).First() + new Vector2(0f, 0.6f);
        Assert.True(input.TryGetCamera(out Divuvo.Engine.Graphics.CameraView camera));
        Vector3 pixel = camera.WorldToScreenPoint(new Vector3(side, 0f));
        input.StartPrecisionAim();
        input.MovePrecisionAimTarget(new Vector2(pixel.X, pixel.Y));
        Assert.True(input.PrecisionAimHasTriangleAnchor, "the target did not land on the hull");

        input.BeginPrecisionAimApply();
        Assert.NotEqual(0UL, input.PrecisionAimApplyGesture);
        Assert.Equal((uint)RuntimeTargetKind.TriangleHeld, host.LastRuntimeCapturedTarget.Kind);
        // Held from its first answer on for a third of a second of the world's ticks.
        harness.RunUntil(() => answers.Exists(a => a.Phase == ToolPhase.Begin), "the apply's first answer");
        harness.RunUntilWorldTicks(20);
        input.EndPrecisionAimApply(canceled: false);
        harness.RunUntil(() => answers.Exists(a => a.Phase == ToolPhase.End), "the apply's ending answered");

        Assert.Equal(AppState.Running, host.State);
        Assert.Contains(answers, a => a.Phase == ToolPhase.Begin && a.Disposition == RuntimeReceiptDisposition.CoreAccepted);
        Assert.Contains(answers, a => a.Phase == ToolPhase.End && a.Disposition == RuntimeReceiptDisposition.CoreAccepted);
        Assert.DoesNotContain(answers, a => a.Disposition == RuntimeReceiptDisposition.StaleTarget);
        Assert.Equal(0, host.RuntimeCaptureRefusals);
        harness.RunUntil(() => harness.WorldGesturesClosed, "the apply's gesture closed");
        Divuvo.Native.NativeSession native = ((DivuvoPelwickHostSession)host.Session!).Native;
        Assert.Equal(0, native.RuntimeOpenGestureCount);
        Assert.Equal(0, native.RefusedLiveCalls);
    }

    private static void RuntimePointerSampleAssert(DivuvoHost host, RuntimeTargetKind kind)
    {
        RuntimeCapturedTarget target = host.LastRuntimeCapturedTarget;
        Assert.Equal((uint)kind, target.Kind);
        Assert.Equal(host.Session!.SnapshotInfo.ShipRegistryRevision, target.RegistryRevision);
        Assert.NotEqual(0UL, target.DefinitionHash);
    }
}
