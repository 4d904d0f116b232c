/*
 * Checks how objects are sorted into hot, warm and cold by their distance from the view, and how
 * the frame-rate sampler counts frames and poses. A viewport is built from plain bounds or a
 * snapshot, and a tracker evaluates an object's rectangle against it once per tick. The tracker
 * carries state from one call to the next, so the tests feed ticks in rising order except where
 * going back is the point. Bounds gathering and the sampler are tested on their own, without a
 * tracker.
 */
using System.Drawing;
using Divuvo.Native;
using Divuvo.Presentation;
using Zone = Divuvo.Presentation.DivuvoPresentationInterestZone;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// Hot, warm and cold: the delays that keep an object at the view's edge from flickering, the prediction that
/// keeps an approaching object warm, the refresh cadence, and the fail-open answer when the view is unknown.
/// The view is the 10 by 10 square at the origin (hot bounds −1.5 to 11.5, warm −10 to 20); objects are 1 wide.
/// </summary>
public class PresentationInterestTests
{
    /// <summary>
    /// Session 1 at tick 0. The tests copy it with another tick or session, so the bounds stay the
    /// same while time moves on.
    /// </summary>
    private static readonly DivuvoPresentationInterestViewport View =
        DivuvoPresentationInterestViewport.FromVisibleBounds(1, 0, new RectangleF(0, 0, 10, 10));

    /// <summary>
    /// The expected answer at one tick. Being a record struct it compares by value, so one equality
    /// covers zone, refresh and change together.
    /// </summary>
    public readonly record struct Check(ulong Tick, Zone Zone, bool Refresh, bool Changed);

    /// <summary>
    /// Each script gives the object's left edge per tick, with null for no content, and the answers
    /// expected at chosen ticks. Those ticks must rise strictly, since the test walks them once.
    /// Warm refreshes count from the tick the object turned warm: after turning warm at 32 it
    /// refreshes at 127 (32 + 19 × 5) but not at 128. The approaching object is at -12 on tick 128,
    /// its right edge at -11 still short of the warm edge -10, so only the prediction keeps it
    /// warm.
    /// </summary>
    public static TheoryData<string, Func<ulong, float?>, Check[]> Scripts => new()
    {
        {
            "an object that leaves the view stays hot for 31 ticks, then turns warm and refreshes every 5",
            t => t == 0 ? 5 : 15,
            [new(0, Zone.Hot, true, false), new(1, Zone.Hot, true, false), new(31, Zone.Hot, true, false),
             new(32, Zone.Warm, true, true), new(33, Zone.Warm, false, false), new(36, Zone.Warm, false, false),
             new(37, Zone.Warm, true, false), new(42, Zone.Warm, true, false)]
        },
        {
            // The jump of tick 1 sweeps across the warm bounds, so tick 1 is the last time it was inside them.
            "far outside the warm bounds an object turns cold 128 ticks after it was last inside them",
            t => t == 0 ? 5 : 100,
            [new(31, Zone.Hot, true, false), new(32, Zone.Warm, true, true), new(127, Zone.Warm, true, false),
             new(128, Zone.Warm, false, false), new(129, Zone.Cold, true, true), new(130, Zone.Cold, false, false),
             new(400, Zone.Cold, false, false)]
        },
        {
            "an object touching the hot bounds only at an edge is warm",
            _ => 11.5f,
            [new(0, Zone.Warm, true, true), new(1, Zone.Warm, false, false), new(5, Zone.Warm, true, false)]
        },
        {
            "a still object far away turns cold 128 ticks after it was first seen",
            _ => -140,
            [new(0, Zone.Warm, true, true), new(127, Zone.Warm, false, false), new(128, Zone.Cold, true, true)]
        },
        {
            "an object coming at one unit a tick is judged 128 units ahead and stays warm",
            t => -140f + t,
            [new(0, Zone.Warm, true, true), new(128, Zone.Warm, false, false), new(130, Zone.Warm, true, false)]
        },
        {
            "an object that loses its content turns cold at once with exactly one refresh",
            t => t < 3 ? 5 : null,
            [new(2, Zone.Hot, true, false), new(3, Zone.Cold, true, true), new(4, Zone.Cold, false, false),
             new(9, Zone.Cold, false, false)]
        },
        {
            "a returning object is hot again at once",
            t => t is >= 3 and < 6 ? null : 5,
            [new(3, Zone.Cold, true, true), new(6, Zone.Hot, true, true), new(7, Zone.Hot, true, false)]
        },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void TheZoneFollowsTheObjectWithItsDelays(string name, Func<ulong, float?> x, Check[] checks)
    {
        var tracker = new DivuvoPresentationInterestTracker();
        ulong last = checks[^1].Tick;
        int next = 0;
        // Every tick is evaluated, including those without a check, because the delays, the
        // prediction and the refresh cadence depend on the observations before.
        for (ulong tick = 0; tick <= last; tick++)
        {
            float? at = x(tick);
            DivuvoPresentationInterestViewport view = View with { CompletedTick = tick };
            // Without content the rectangle falls back to x = 0, which lies inside the view, so a
            // cold answer can only come from the missing content. With y fixed at 5 the object is
            // always inside vertically and x alone decides.
            DivuvoPresentationInterestDecision d = tracker.Evaluate(view, new RectangleF(at ?? 0, 5, 1, 1), at.HasValue, forceHot: false);
            if (checks[next].Tick == tick)
            {
                Assert.True(new Check(tick, d.Zone, d.ShouldRefresh, d.ZoneChanged) == checks[next],
                    $"{name}: tick {tick} gave {d}, expected {checks[next]}");
                // Rendering follows the zone alone: a warm object is drawn on ticks without a
                // refresh too.
                Assert.Equal(d.Zone != Zone.Cold, d.ShouldRender);
                next++;
            }
        }
    }

    /// <summary>
    /// Each row spoils one number of the view: zero width, a centre that is not a number, negative
    /// width, infinite height.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 5f)]
    [InlineData(10f, 10f, float.NaN)]
    [InlineData(-3f, 10f, 5f)]
    [InlineData(10f, float.PositiveInfinity, 5f)]
    public void AnUnknownViewMakesEveryObjectWithContentHot(float width, float height, float centerX)
    {
        var info = new NativeApi.SnapshotInfo { VisibleWorldCenterX = centerX, VisibleWorldCenterY = 0, VisibleWorldWidth = width, VisibleWorldHeight = height };
        info.Stamp.SessionId = 4;
        info.Stamp.CompletedTick = 9;
        DivuvoPresentationInterestViewport view = DivuvoPresentationInterestViewport.FromSnapshot(info);
        Assert.False(view.IsValid);
        // Session and tick are carried over even when the bounds are unusable.
        Assert.Equal((4ul, 9ul), (view.SessionId, view.CompletedTick));
        var tracker = new DivuvoPresentationInterestTracker();
        // An object a million units away is still hot and refreshed. The zone does not count as
        // changed, because a new tracker starts out hot.
        Assert.Equal(new DivuvoPresentationInterestDecision(Zone.Hot, true, false), tracker.Evaluate(view, new RectangleF(1e6f, 0, 1, 1), true, false));
        // Non-finite bounds fail open too, even in a known view.
        Assert.Equal(Zone.Hot, tracker.Evaluate(View with { CompletedTick = 10, SessionId = 4 }, new RectangleF(float.NaN, 0, 1, 1), true, false).Zone);
    }

    [Fact]
    public void ASnapshotViewGrowsByFifteenPercentForHotAndByItsSizeForWarm()
    {
        var info = new NativeApi.SnapshotInfo { VisibleWorldCenterX = 10, VisibleWorldCenterY = 20, VisibleWorldWidth = 40, VisibleWorldHeight = 20 };
        DivuvoPresentationInterestViewport view = DivuvoPresentationInterestViewport.FromSnapshot(info);
        Assert.True(view.IsValid);
        // The view spans x -10 to 30 and y 10 to 30. Hot adds 15 percent of the size on each side,
        // 6 and 3, giving x -16 to 36 and y 7 to 33. Warm adds the full size, 40 and 20, giving x
        // -50 to 70 and y -10 to 50.
        Assert.Equal(new RectangleF(-16, 7, 52, 26), view.HotBounds);
        Assert.Equal(new RectangleF(-50, -10, 120, 60), view.WarmBounds);
    }

    [Theory]
    [InlineData(2ul, 20ul, "a new session")]
    [InlineData(1ul, 5ul, "an earlier tick")]
    public void ANewSessionOrAnEarlierTickStartsFromScratch(ulong session, ulong tick, string what)
    {
        var tracker = new DivuvoPresentationInterestTracker();
        // 201 ticks are well past the 128 after which a far object turns cold, so the tracker has
        // a history that the last call must throw away.
        for (ulong t = 0; t <= 200; t++)
        {
            tracker.Evaluate(View with { CompletedTick = t }, new RectangleF(100, 5, 1, 1), true, false);
        }
        Assert.Equal(Zone.Cold, tracker.Zone);
        // Seen afresh, the far object is warm again and refreshed, as on its first observation.
        DivuvoPresentationInterestDecision d = tracker.Evaluate(View with { SessionId = session, CompletedTick = tick },
            new RectangleF(100, 5, 1, 1), true, false);
        Assert.True(d == new DivuvoPresentationInterestDecision(Zone.Warm, true, true), what);
    }

    [Fact]
    public void ForcedHotHoldsAnObjectAnywhere()
    {
        var tracker = new DivuvoPresentationInterestTracker();
        // 300 ticks outlast both the hot and the warm delay, and x = 1000 is far beyond the warm
        // edge at 20, so only the force flag can hold the zone.
        for (ulong t = 0; t < 300; t++)
        {
            Assert.Equal(Zone.Hot, tracker.Evaluate(View with { CompletedTick = t }, new RectangleF(1000, 5, 1, 1), true, forceHot: true).Zone);
        }
    }

    [Fact]
    public void BoundsGatherPointsAndRectanglesAndIgnoreBadNumbers()
    {
        var bounds = new DivuvoPresentationBounds();
        // With nothing gathered the result is empty, and the padding of 1 does not turn it into a
        // rectangle.
        Assert.Equal(RectangleF.Empty, bounds.ToRect(1));
        bounds.Encapsulate(float.NaN, 0, 1);
        Assert.False(bounds.HasValue);
        bounds.Encapsulate(2, 3, -1);
        bounds.Encapsulate(new RectangleF(5, 0, 1, 1));
        // Negative radius and padding count by their size. The point (2, 3) with radius 1 covers x
        // 1 to 3 and y 2 to 4; the rectangle widens that to x 1 to 6 and y 0 to 4. Padding of 0.5
        // then gives x 0.5 to 6.5 and y -0.5 to 4.5.
        Assert.Equal(new RectangleF(0.5f, -0.5f, 6, 5), bounds.ToRect(-0.5f));
        bounds.Reset();
        Assert.False(bounds.HasValue);
        Assert.Equal(new RectangleF(0, 0, 2, 2), DivuvoPresentationBounds.FromExtents(0, 0, 2, 2).ToRect(0));
    }

    [Fact]
    public void TheEffectiveFrameRateIsTheSmallerOfFramesAndNewPoses()
    {
        var sampler = new DivuvoRenderFpsSampler();
        DivuvoRenderCadenceSample sample = default;
        bool full = false;
        sampler.ObservePublication(3, 100, 0); // seeds only
        // 120 frames of 1/60 second fill the two-second window. New poses come only on even
        // frames, and each such frame counts once: 60 poses in 2 seconds make 30 per second.
        for (int frame = 1; frame <= 120; frame++)
        {
            if (frame % 2 == 0)
            {
                sampler.ObservePublication(3, 100 + (ulong)frame, frame);
                sampler.ObservePublication(3, 101 + (ulong)frame, frame); // same rendered frame: counts once
                sampler.ObservePublication(3, 101 + (ulong)frame, frame); // same tick: nothing
            }
            bool done = sampler.TryRecordFrame(1.0 / 60, out DivuvoRenderCadenceSample s);
            // A sample is handed out only by the frame that completes the window; the 119 frames
            // before it return false.
            Assert.Equal(frame == 120, done);
            if (done)
            {
                (full, sample) = (true, s);
            }
        }
        Assert.True(full);
        Assert.Equal(60f, sample.RenderFramesPerSecond, 3);
        Assert.Equal(30f, sample.PosePublicationsPerSecond, 3);
        Assert.Equal(30f, sample.EffectiveVisualFramesPerSecond, 3);
    }

    /// <summary>
    /// Each row breaks the run in one way: session 3 becomes 4, tick 101 is followed by 50, or
    /// frame 6 is followed by 1.
    /// </summary>
    [Theory]
    [InlineData(4ul, 200ul, 10, "another session")]
    [InlineData(3ul, 50ul, 10, "an earlier tick")]
    [InlineData(3ul, 200ul, 1, "a frame number that went back")]
    public void ABrokenPublicationRunClearsTheWindow(ulong session, ulong tick, int frame, string what)
    {
        var sampler = new DivuvoRenderFpsSampler();
        sampler.ObservePublication(3, 100, 5);
        sampler.ObservePublication(3, 101, 6);
        // This publication drops the pose counted at tick 101 and only seeds a new run. The next
        // one counts as the single pose, so a window of 2 seconds gives 1 / 2 = 0.5; a kept pose
        // would raise that.
        sampler.ObservePublication(session, tick, frame);
        sampler.ObservePublication(session, tick + 1, frame + 1);
        Assert.True(sampler.TryRecordFrame(2.0, out DivuvoRenderCadenceSample s), what);
        Assert.Equal(0.5f, s.PosePublicationsPerSecond);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(-1.0)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void ANonsenseFrameDeltaIsNotCounted(double delta)
    {
        var sampler = new DivuvoRenderFpsSampler();
        Assert.False(sampler.TryRecordFrame(delta, out DivuvoRenderCadenceSample s));
        Assert.Equal(default, s);
        // One valid frame of 2 seconds fills the window by itself. The rate of 0.5 shows that the
        // refused frame was not counted, as two frames would give 1.
        Assert.True(sampler.TryRecordFrame(2.0, out s));
        Assert.Equal(0.5f, s.RenderFramesPerSecond);
    }
}
