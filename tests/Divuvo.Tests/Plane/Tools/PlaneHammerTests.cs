/*
 * Puts DivuvoPlaneHammer on a small grid body and a fake host, then checks the point a tap picks,
 * the size of its dent and the life of a blow that has to wait. Body builds the points, host,
 * damage and hammer together, and the host's fields are the state shared between a test and the
 * hammer: a test sets refusals, clock and flags there, then reads back what was asked and
 * accepted. Pick is tested by itself, while Tap queues a blow and tries the queue at once, and
 * Send or Frame stands for a later frame. Time moves only when a test sets HammerClock, so waits
 * are exact.
 */
using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Plane;
using Divuvo.Plane.Tools.Hammer;
using Divuvo.Presentation;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Plane.Tools;

/// <summary>The plane hammer off the window, over a small body: which point a tap dents (as the player sees the
/// plane, off its seams), and how its blows wait for a world that cannot take them yet, over a host that records the
/// destroy discs and dents it is asked for.</summary>
public sealed class PlaneHammerTests
{
    private const int Columns = 21;

    /// <summary>
    /// One object plays all the roles the hammer and the damage are built with, so a flag set here
    /// is seen by both. Destroy discs and staged dents are recorded only when accepted, while Asked
    /// also counts the refused ones.
    /// </summary>
    private sealed class HammerHost : IDivuvoPlaneDamageHost, IDivuvoPlaneWorld, IDivuvoPlaneHammerHost
    {
        public readonly List<Vector2> Discs = [];
        public readonly List<int> Staged = [];
        public readonly List<(Vector2 At, float Radius)> People = [];
        public Vector3[] Drawn = [];
        /// <summary>
        /// How many of the coming asks are turned down, counted down one per refusal and shared by
        /// both ways of denting. A test sets int.MaxValue to have its whole run refused.
        /// </summary>
        public int Refuse;
        public int Asked;
        public int Sparks;
        public int Sounds;
        public int Gestures;
        /// <summary>
        /// What DentBusy becomes after a dent is staged. True imitates a queue that one dent fills,
        /// so the test itself has to free it before the next blow can go.
        /// </summary>
        public bool BusyAfterStage;

        public bool AcceptsInput { get; set; } = true;

        public DivuvoToolSelection SelectedTool { get; set; } = DivuvoToolSelection.Smash;

        /// <summary>
        /// Screen and world are the same here, so the position given to TakesHammer is also the one
        /// that its miss line reports.
        /// </summary>
        public bool TryScreenToWorld(Vector2 screen, out Vector2 world)
        {
            world = screen;
            return true;
        }

        public IDivuvoSnapshotView? DamageSnapshot => null;

        public ReadOnlySpan<Vector3> DrawnPlanePoints => Drawn;

        public bool TryGetSeaSurfaceY(float x, out float y)
        {
            y = 0f;
            return true;
        }

        public bool RuntimeTransport { get; set; }

        public bool DentBusy { get; set; }

        /// <summary>
        /// Answers a drawn position of (point, 0), which is nowhere on the body's rows at y = 8 to
        /// 10. A test can therefore tell whether the hammer used this answer or the tap's own
        /// position.
        /// </summary>
        public bool StageDentOnMaterial(int point, float radius, out Vector2 drawn)
        {
            Asked++;
            drawn = new Vector2(point, 0f);
            if (Refuse > 0)
            {
                Refuse--;
                return false;
            }

            Staged.Add(point);
            DentBusy = BusyAfterStage;
            return true;
        }

        /// <summary>
        /// The way a blow goes while RuntimeTransport is false. A refusal leaves nothing in Discs
        /// but still adds to Asked, which lets the tests count attempts.
        /// </summary>
        public bool QueueDestroyAt(float x, float y, float radius)
        {
            Asked++;
            if (Refuse > 0)
            {
                Refuse--;
                return false;
            }

            Discs.Add(new Vector2(x, y));
            return true;
        }

        public uint SelectedShipId => 0;

        public ulong AllocateGestureId() => 1;

        public bool SubmitTool(ToolCommand command) => true;

        public void PaintPlaneWounds(ShipAttributePainter? painter)
        {
        }

        public void CueUnavailable()
        {
        }

        public void SparksFrom(Vector2 at, Vector2 carrier, int count)
        {
        }

        public void BlastSparks(Vector2 at, Vector2 carrier) => Sparks++;

        public void Shake()
        {
        }

        public bool HammerPlaneGame { get; set; } = true;

        public bool HammerPlaneFlying { get; set; } = true;

        /// <summary>
        /// At 64 m/s a lead of 1/64 s is exactly one metre, so the discs expected ahead of the
        /// drawn points come out as whole numbers.
        /// </summary>
        public Vector2 HammerPlaneVelocity => new(64f, 0f);

        /// <summary>
        /// Stands still until a test sets it, and blows are aged by it: one tapped at 10.0 and sent
        /// at 10.2 has waited 0.20 s.
        /// </summary>
        public double HammerClock { get; set; } = 10.0;

        public bool HammerSuspended { get; set; }

        public bool HammerSound()
        {
            Sounds++;
            return true;
        }

        public void HammerAmongPeople(Vector2 at, float radius) => People.Add((at, radius));

        public void HammerGesture() => Gestures++;
    }

    /// <summary>A body three rows high, one metre a column from x = 0 to 20 at y = 8, 9 and 10, point x + 21 × row;
    /// the columns in <paramref name="seams"/> are of seam material (the bulkhead's colour, the filler's on the top
    /// row), the rest of the airliner's skin.</summary>
    private static (DivuvoPlaneHammer Hammer, HammerHost Host, DivuvoPlaneDamage Damage, ShipRenderVertex[] Points) Body(params int[] seams)
    {
        var points = new ShipRenderVertex[3 * Columns];
        var triangles = new List<uint>();
        for (int row = 0; row < 3; row++)
        {
            for (int x = 0; x < Columns; x++)
            {
                (float r, float g, float b) = !seams.Contains(x) ? (184f, 194f, 204f) : row == 2 ? (156f, 110f, 96f) : (107f, 70f, 60f);
                // Colour is the only thing that sets a seam point apart from skin here, so the
                // channels are scaled from 0–255 to 0–1 and must match the seam colours the hammer
                // looks for.
                points[x + (Columns * row)] = new ShipRenderVertex { X = x, Y = 8 + row, ColorR = r / 255f, ColorG = g / 255f, ColorB = b / 255f };
                if (row < 2 && x + 1 < Columns)
                {
                    // Two triangles fill the square between this point and the next column and
                    // row. For x = 0 in row 0, a is 0 and c is 21, which gives (0, 1, 22) and (0,
                    // 22, 21). The last column and the top row start no square.
                    uint a = (uint)(x + (Columns * row)), c = a + Columns;
                    triangles.AddRange([a, a + 1, c + 1, a, c + 1, c]);
                }
            }
        }

        var host = new HammerHost();
        var damage = new DivuvoPlaneDamage(host, host);
        // The damage is given the point count and triangles before the hammer is built on it,
        // because the pick test passes the damage's Mask to Pick.
        damage.SkinFor(points.Length, triangles.ToArray());
        return (new DivuvoPlaneHammer(host, host, host, damage), host, damage, points);
    }

    /// <summary>
    /// Must keep the same layout as Body: Point(4, 1) is 4 + 21 = 25.
    /// </summary>
    private static int Point(int x, int row) => x + (Columns * row);

    /// <summary>
    /// The first gap is √(0.2² + 0.1²) = 0.224. In the seam rows a column next to a seam is still
    /// too close: with the seam at 10, column 9 is passed over for column 8, a shift of 2 from the
    /// seam and 1 from column 9. With seams at 8 to 12 the nearest clear columns would be 6 and 14,
    /// four away, so the point is -1 and the shift -1 although the gap is 0.
    /// </summary>
    public static TheoryData<string, int[], float, Vector2, int, float, float> PickCases => new()
    {
        // name, seam columns, how far right of the world each point is drawn, the tap, the point dented (-1 none),
        // the gap to the nearest point as drawn and the dent's shift off a seam
        { "a tap on the skin dents the nearest point", [], 0f, new Vector2(4.2f, 9.1f), Point(4, 1), 0.224f, 0f },
        { "the plane as the player sees it, three metres on from the world's", [], 3f, new Vector2(7f, 9f), Point(4, 1), 0f, 0f },
        { "a tap 2.5 m past the nose is a miss", [], 0f, new Vector2(22.5f, 9f), -1, 2.5f, 0f },
        { "a tap on a seam goes to the nearer of the clear points two columns off, the lower first", [10], 0f, new Vector2(10f, 9f), Point(8, 1), 0f, 2f },
        { "a tap beside a seam moves a column off it", [10], 0f, new Vector2(9f, 8f), Point(8, 0), 0f, 1f },
        { "a seam wider than the shift leaves no clear point: a miss", [8, 9, 10, 11, 12], 0f, new Vector2(10f, 9f), -1, 0f, -1f },
    };

    [Theory]
    [MemberData(nameof(PickCases))]
    public void ATapDentsThePointSeenNearestItMovedOffTheSeams(string name, int[] seams, float drawnAhead, Vector2 tap, int dented, float gap, float shift)
    {
        (DivuvoPlaneHammer hammer, HammerHost host, DivuvoPlaneDamage damage, ShipRenderVertex[] points) = Body(seams);
        // The drawn points are moved while the world's points stay, so a pick measured on the
        // world's points would miss the expected one by three columns.
        host.Drawn = points.Select(p => new Vector3(p.X + drawnAhead, p.Y, 0f)).ToArray();
        using var capture = Log.Capture();
        int picked = hammer.Pick(points, damage.Mask, tap, out float measured);
        Assert.True(dented == picked, $"{name}: point {picked}");
        Assert.True(MathF.Abs(gap - measured) < 0.01f, $"{name}: gap {measured}");
        // Shift and seam points are compared only for a tap within Reach; for one farther off,
        // just the miss and its gap count. A seam column holds three points, one in each row.
        if (gap <= DivuvoPlaneHammer.Reach)
        {
            Assert.True(shift == hammer.Shift, $"{name}: shift {hammer.Shift}");
            Assert.Equal(seams.Length * 3, hammer.SeamPoints.Count);
        }

        if (picked >= 0)
        {
            Assert.True(hammer.ClearOfSeams(points, picked), $"{name}: the dent lies clear of every seam point");
        }

        // A dent moved off a seam says so, naming the point touched and the one dented.
        string[] seamLines = capture.Lines.Select(l => l.Text).Where(t => t.StartsWith("DIVUVO_MVP_PLANE_HAMMER seam ", StringComparison.Ordinal)).ToArray();
        // A failed shift is reported too: the wide seam has shift -1, so its one line must read
        // dent=-1 shift=-1.00.
        if (shift != 0f)
        {
            Assert.Single(seamLines);
            Assert.Matches($"^DIVUVO_MVP_PLANE_HAMMER seam touched=\\d+ dent={picked} shift={shift.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)} seam_points={seams.Length * 3}$", seamLines[0]);
        }
        else
        {
            Assert.Empty(seamLines);
        }
    }

    /// <summary>
    /// The radius is 1.2 m times the share, held between 0.54 and 1.2. A share of 0.6 gives 0.72, a
    /// third would give 0.4 and is raised to 0.54, and 2 would give 2.4 and is cut to 1.2.
    /// </summary>
    public static TheoryData<string, float, float> DentCases => new()
    {
        // name, the plane's length over the airliner's, the dent's radius (m)
        { "the airliner", 1f, 1.2f },
        { "a plane a third of its length, at the least dent", 1f / 3f, 0.54f },
        { "a plane three fifths of its length", 0.6f, 0.72f },
        { "a plane longer than the airliner dents no deeper", 2f, 1.2f },
    };

    [Theory]
    [MemberData(nameof(DentCases))]
    public void TheDentFollowsThePlanesSize(string name, float share, float radius) =>
        Assert.True(MathF.Abs(radius - DivuvoPlaneHammer.DentFor(share)) < 1e-5f, $"{name}: {DivuvoPlaneHammer.DentFor(share)}");

    [Fact]
    public void ABlowTheWorldRefusesIsTriedAgainEachFrameInTapOrderUntilItIsTaken()
    {
        (DivuvoPlaneHammer hammer, HammerHost host, _, ShipRenderVertex[] points) = Body();
        using var capture = Log.Capture();
        // Two refusals are used up by two taps, which shows that a pass stops at the first blow
        // refused. Had the second tap's pass gone on to the younger blow, that one would have been
        // accepted ahead of the older.
        host.Refuse = 2;
        hammer.Tap(Point(4, 1), new Vector2(4f, 9f), 0f, points, session: true);
        host.HammerClock = 10.1;
        hammer.Tap(Point(6, 2), new Vector2(6f, 10f), 0f, points, session: true);
        Assert.Equal((2, 0, 2), (hammer.Queued, hammer.Dents, host.Asked));

        // The next frame the world takes both, the older first, each a tick ahead of where it was drawn.
        host.HammerClock = 10.2;
        hammer.Send(points, session: true);
        Assert.Equal((0, 2, 0), (hammer.Queued, hammer.Dents, hammer.Dropped));
        // The discs lie one metre ahead of the tapped points, 4 to 5 and 6 to 7, while the people
        // below are told the drawn positions without that lead.
        Assert.Equal([new Vector2(5f, 9f), new Vector2(7f, 10f)], host.Discs);
        Assert.Equal([(new Vector2(4f, 9f), 1.2f), (new Vector2(6f, 10f), 1.2f)], host.People);
        Assert.Equal((2, 2), (host.Sounds, host.Sparks));
        string[] dents = capture.Lines.Select(l => l.Text).Where(t => t.StartsWith("DIVUVO_MVP_PLANE_HAMMER ", StringComparison.Ordinal)).ToArray();
        // The waits are counted from each blow's own tap: 10.2 − 10.0 and 10.2 − 10.1. Touches
        // stays 0 because the test calls Tap directly and not TakesHammer, which counts them.
        Assert.Equal(
            [
                $"DIVUVO_MVP_PLANE_HAMMER dent n=1 at=4.0,9.0 vertex={Point(4, 1)} radius=1.2 waited=0.20 seam_shift=0.00 touches=0",
                $"DIVUVO_MVP_PLANE_HAMMER dent n=2 at=6.0,10.0 vertex={Point(6, 2)} radius=1.2 waited=0.10 seam_shift=0.00 touches=0",
            ], dents);
        // Last holds the same text as the log line, without its prefix and the touches count.
        Assert.Equal(dents[1]["DIVUVO_MVP_PLANE_HAMMER ".Length..^" touches=0".Length], hammer.Last);
    }

    [Fact]
    public void ABlowTheWorldHasNotTakenInHalfASecondIsGivenUpAndANinthWaitingOneIsDroppedButStillSends()
    {
        (DivuvoPlaneHammer hammer, HammerHost host, _, ShipRenderVertex[] points) = Body();
        using var capture = Log.Capture();
        host.Refuse = int.MaxValue;
        host.HammerClock = 0.0;
        // Fills the queue with blows all tapped at time 0, so that they reach the age limit
        // together.
        for (int k = 0; k < DivuvoPlaneHammer.QueueMost; k++)
        {
            hammer.Tap(Point(k, 1), new Vector2(k, 9f), 0f, points, session: true);
        }

        // The queue is full: the ninth blow is not queued, yet the queue is tried again at once.
        int asked = host.Asked;
        hammer.Tap(Point(12, 1), new Vector2(12f, 9f), 0f, points, session: true);
        // One more ask and not eight, since the oldest blow is refused and the pass ends there.
        // The blow that found no room is already counted as dropped.
        Assert.Equal((DivuvoPlaneHammer.QueueMost, 1, asked + 1), (hammer.Queued, hammer.Dropped, host.Asked));

        // At 0.45 s the blows are still inside their half second and are kept; at 0.6 s they are
        // past it and the whole queue goes in one Send.
        host.HammerClock = 0.45;
        hammer.Send(points, session: true);
        Assert.Equal((DivuvoPlaneHammer.QueueMost, 1), (hammer.Queued, hammer.Dropped));
        host.HammerClock = 0.6;
        hammer.Send(points, session: true);
        // Nine dropped in all: the one that found the queue full and the eight that grew too old.
        // The line counted next belongs to the eight alone.
        Assert.Equal((0, 1 + DivuvoPlaneHammer.QueueMost, 0), (hammer.Queued, hammer.Dropped, hammer.Dents));
        Assert.Equal(DivuvoPlaneHammer.QueueMost, capture.Lines.Count(l => l.Text == "DIVUVO_MVP_PLANE_HAMMER dropped (the engine took no Destroy for 0.60 s)"));
        Assert.Empty(host.Discs);
    }

    [Fact]
    public void OnTheOwnedRuntimeADentWaitsWhileTheWorldsDestroysAreQueuedAndIsHeldOnTheDrawnSkin()
    {
        (DivuvoPlaneHammer hammer, HammerHost host, _, ShipRenderVertex[] points) = Body();
        // Sends blows to StageDentOnMaterial instead of QueueDestroyAt, which is why Discs must
        // still be empty at the end.
        host.RuntimeTransport = true;
        host.DentBusy = true;
        host.BusyAfterStage = true;
        hammer.Tap(Point(4, 1), new Vector2(4f, 9f), 0f, points, session: true);
        // A busy world is not even asked, unlike a refusing one, so Asked stays at 0 while the
        // blow waits.
        Assert.Equal((1, 0), (hammer.Queued, host.Asked));

        // The world's queue frees: the first dent is staged, and it fills the queue again, so the second waits.
        host.DentBusy = false;
        hammer.Tap(Point(5, 1), new Vector2(5f, 9f), 0f, points, session: true);
        Assert.Equal([Point(4, 1)], host.Staged);
        Assert.Equal((1, 1), (hammer.Queued, hammer.Dents));
        host.DentBusy = false;
        hammer.Send(points, session: true);
        Assert.Equal([Point(4, 1), Point(5, 1)], host.Staged);
        // The passengers feel it where the skin was drawn, not where the world had it.
        Assert.Equal(new Vector2(Point(5, 1), 0f), host.People[^1].At);
        Assert.Empty(host.Discs);
    }

    [Fact]
    public void LeavingTheFlightOrTheGameForgetsTheWaitingBlowsSilentlyAndASuspendedHostKeepsThem()
    {
        (DivuvoPlaneHammer hammer, HammerHost host, _, ShipRenderVertex[] points) = Body();
        using var capture = Log.Capture();
        host.Refuse = int.MaxValue;
        hammer.Tap(Point(4, 1), new Vector2(4f, 9f), 0f, points, session: true);
        // The suspension stays on for the rest of the test. Frame then keeps the blow, but the
        // later calls still clear the queue once the flight or the game has ended, so leaving
        // counts for more than being suspended.
        host.HammerSuspended = true;
        hammer.Frame(default);
        Assert.Equal(1, hammer.Queued);
        host.HammerPlaneFlying = false;
        hammer.Send(points, session: true);
        Assert.Equal(0, hammer.Queued);

        host.HammerPlaneFlying = true;
        hammer.Tap(Point(4, 1), new Vector2(4f, 9f), 0f, points, session: true);
        host.HammerPlaneGame = false;
        hammer.Frame(default);
        // Forgotten blows are not counted as dropped, and no dropped line is written for them.
        Assert.Equal((0, 0), (hammer.Queued, hammer.Dropped));
        Assert.DoesNotContain(capture.Lines, l => l.Text.StartsWith("DIVUVO_MVP_PLANE_HAMMER dropped", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each case breaks one condition and leaves the others as Body and the host set them, so the
    /// refusal can only come from that one. The last name is handled by the default branch, so a
    /// new case needs its own branch or it would test input again.
    /// </summary>
    [Theory]
    [InlineData("the hammer switch held")]
    [InlineData("another tool in hand")]
    [InlineData("at sea, no plane game")]
    [InlineData("the plane not flying")]
    [InlineData("the world not taking input")]
    public void ATapTheHammerMayNotTakeGoesToTheOrdinaryTool(string name)
    {
        (DivuvoPlaneHammer hammer, HammerHost host, _, _) = Body();
        switch (name)
        {
            case "the hammer switch held":
                hammer.Held = true;
                break;
            case "another tool in hand":
                host.SelectedTool = DivuvoToolSelection.Thunderbolt;
                break;
            case "at sea, no plane game":
                host.HammerPlaneGame = false;
                break;
            case "the plane not flying":
                host.HammerPlaneFlying = false;
                break;
            default:
                host.AcceptsInput = false;
                break;
        }

        Assert.False(hammer.TakesHammer(new Vector2(3f, 4f)), name);
        // A tap left to the ordinary tool must leave no trace here, or one press would count for
        // two tools.
        Assert.Equal((0, 0), (hammer.Touches, host.Gestures));
    }

    /// <summary>
    /// The host has no snapshot and no drawn points, so there is nothing to measure against and the
    /// gap is reported as -1.0. The tap is still taken, so it does not pass on to another tool, and
    /// it counts as a touch, a miss and a gesture.
    /// </summary>
    [Fact]
    public void ATapThatFindsNoPlaneIsTakenAsAMissAndCountsAsAUseOfTheTool()
    {
        (DivuvoPlaneHammer hammer, HammerHost host, _, _) = Body();
        using var capture = Log.Capture();
        Assert.True(hammer.TakesHammer(new Vector2(3f, 4f)));
        Assert.Equal((1, 1, 1), (hammer.Touches, hammer.Misses, host.Gestures));
        Assert.Contains(capture.Lines, l => l.Text == "DIVUVO_MVP_PLANE_HAMMER miss at=3.0,4.0 gap=-1.0 touches=1");
        Assert.Equal("miss at=3.0,4.0 gap=-1.0", hammer.Last);
    }
}
