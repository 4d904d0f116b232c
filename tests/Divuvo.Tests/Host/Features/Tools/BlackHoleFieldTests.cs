using System.Numerics;
using Divuvo.Host;
using Divuvo.Native;
using Divuvo.Tests.Native.Sessions;
using Divuvo.Tools.BlackHole;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host;

/// <summary>The open black hole keeps one lift field of the library under its eye, moves it after the hole and takes
/// it down as the hole closes; the lift-field drawing leaves the hole's field out and keeps the player's.</summary>
public sealed class BlackHoleFieldTests
{
    [Fact]
    public void TheHolesUpdraftFollowsItIsHiddenFromTheFieldDrawingAndGoesWithTheHole()
    {
        using var harness = new HostHarness(frameSliced: false);
        DivuvoHost host = harness.Host;
        host.SelectShip(NativeTestData.SmallestShipId);
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        harness.RunUntilSettled();
        host.ToolHullPoints(0, out Vector2[] points, out _);
        Vector2 sky = points[0] + new Vector2(40f, 30f);
        Assert.NotNull(host.BlackHole.EnsureVfx());

        // The player's own field, well away from the hole.
        Vector2 theirs = sky + new Vector2(80f, -20f);
        var press = new ToolCommand { ToolId = (uint)ToolId.LiftField, Phase = (uint)ToolPhase.Begin, GestureId = 9001, WorldX = theirs.X, WorldY = theirs.Y, PreviousWorldX = theirs.X, PreviousWorldY = theirs.Y, Strength = 1f };
        Assert.True(host.TrySubmitWorldTool(press));
        Assert.True(host.TrySubmitWorldTool(press with { Phase = (uint)ToolPhase.End, WorldX = theirs.X + 10f, PreviousWorldX = theirs.X + 10f }));

        host.BlackHole.OpenAt(sky);
        harness.RunUntil(() => ((DivuvoPelwickHostSession)host.Session!).Native.LiftFieldRenderCount == 2 && host.BlackHole.Updraft.Counts.Placements == 1, "the hole's updraft beside the player's field");
        Assert.Equal(2u, ((DivuvoPelwickHostSession)host.Session!).Native.LiftFieldRenderCount);
        Assert.Equal(1, host.BlackHole.Updraft.Counts.Placements);
        LiftFieldRenderSpec[] shown = host.ShownLiftFields(((DivuvoPelwickHostSession)host.Session).Native.LiftFieldRenderSpecs, ((DivuvoPelwickHostSession)host.Session).Native.LiftFieldRenderCount, out uint count);
        Assert.Equal(1u, count);
        Assert.Equal(theirs.X, shown[0].StartX, 0.01f);

        // Dragged 10 m on, the hole takes its field along: the old one down, a new one under the eye.
        host.BlackHole.At = sky + new Vector2(10f, 0f);
        // The counts move when the commands go in; the drawn fields only once a publication carries them.
        NativeSession native = ((DivuvoPelwickHostSession)host.Session).Native;
        harness.RunUntil(() => host.BlackHole.Updraft.Counts == (2, 1) && native.LiftFieldRenderCount == 2
            && native.LiftFieldRenderSpecs.Take(2).Any(f => host.BlackHole.Updraft.IsOurs(f) && MathF.Abs(0.5f * (f.StartX + f.EndX) - (sky.X + 10f)) < 0.01f),
            () => "the updraft moved with the hole, not " + host.BlackHole.Updraft.Counts + " with " + native.LiftFieldRenderCount + " fields drawn");
        Assert.Equal((2, 1), host.BlackHole.Updraft.Counts);
        Assert.Equal(2u, ((DivuvoPelwickHostSession)host.Session).Native.LiftFieldRenderCount);
        LiftFieldRenderSpec ours = ((DivuvoPelwickHostSession)host.Session).Native.LiftFieldRenderSpecs.Take(2).Single(f => host.BlackHole.Updraft.IsOurs(f));
        Assert.Equal(sky.X + 10f, 0.5f * (ours.StartX + ours.EndX), 0.01f);
        Assert.Equal(sky.Y - DivuvoBlackHoleUpdraft.Drop, ours.StartY, 0.01f);

        host.BlackHole.Clear();
        harness.RunUntil(() => ((DivuvoPelwickHostSession)host.Session).Native.LiftFieldRenderCount == 1, "the closed hole's updraft gone");
        Assert.Equal(1u, ((DivuvoPelwickHostSession)host.Session).Native.LiftFieldRenderCount);
        Assert.Equal(theirs.X, ((DivuvoPelwickHostSession)host.Session).Native.LiftFieldRenderSpecs[0].StartX, 0.01f);
    }

    /// <summary>Whether a world field is the hole's, against one placement from (0, 0) to (16, 0).</summary>
    [Theory]
    [InlineData(0f, 0f, 16f, 0f, true)]
    [InlineData(16f, 0f, 0f, 0f, true)]
    [InlineData(2f, 1f, 14.5f, -1f, true)]
    [InlineData(3f, 0f, 16f, 0f, false)]
    [InlineData(0f, 0f, 8f, 0f, false)]
    public void AFieldIsTheHolesOnlyWhenBothEndsMatchAPlacement(float sx, float sy, float ex, float ey, bool ours)
    {
        using var harness = new HostHarness(frameSliced: false);
        DivuvoHost host = harness.Host;
        host.SelectShip(NativeTestData.SmallestShipId);
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        var placement = new Vector4(0f, 0f, 16f, 0f);
        host.BlackHole.Updraft.Remember(host.Session!.SessionId, placement);
        var spec = new LiftFieldRenderSpec { StartX = sx, StartY = sy, EndX = ex, EndY = ey };
        Assert.Equal(ours, host.BlackHole.Updraft.IsOurs(spec));

        // A field of the same place in another session is not the hole's.
        host.BlackHole.Updraft.Remember(host.Session.SessionId + 1, placement);
        Assert.False(host.BlackHole.Updraft.IsOurs(new LiftFieldRenderSpec { StartX = 0f, EndX = 16f }));
    }
}
