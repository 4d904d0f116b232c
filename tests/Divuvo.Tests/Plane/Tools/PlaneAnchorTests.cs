/*
 * Tests DivuvoPlaneAnchor without the game or the native library, by giving it a scripted plane to
 * hang from and a scripted tow to send to. A press opens the hatch, further steps send the attach,
 * and from then on the anchor moves on by reading the tow state at each Step. The tests play the
 * library's part: Answer writes the next state, Refuse turns a send down at once, and a stored
 * callback turns it down later. Answer has to come before the Step that is meant to see it. The
 * remaining tests check the body that is sent for each plane and the recorded history.
 */
using System.Numerics;
using Divuvo.Plane;
using Divuvo.Plane.Tools;
using Divuvo.Plane.Tools.Anchor;
using Divuvo.Tools.Host;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Plane.Tools;

/// <summary>The anchor tool on a scripted plane (a 40 m fuselage whose belly is a row of points) over a scripted tow
/// that records what it was sent and answers with the tow states a test writes.</summary>
public sealed class PlaneAnchorTests
{
    private sealed class ScriptedPlane : IDivuvoPlaneToolsBody
    {
        public bool Game { get; set; } = true;
        public bool Ready { get; set; } = true;
        public bool Impacted { get; set; }
        public Vector2 Centre { get; set; } = new(20f, 80f);
        public Vector2 Velocity { get; set; } = new(65f, 0f);
        public bool EnginesRun => true;
        public PlaneFlightLaw Law { get; } = new();
        public float PilotHeight => 80f;
        public string PlaneId { get; set; } = "airliner";
        public int Round { get; set; } = 1;
        public int Cues;
        /// <summary>
        /// One entry for each call, so the tests can count the frames in which the passengers were
        /// jolted or braced and compare the seconds asked for.
        /// </summary>
        public readonly List<float> Jolts = [], Braces = [];

        public void LeverTo(int detent)
        {
        }

        public bool Airframe(out float top, out Vector2 centre, out float lowest)
        {
            // The fuselage is 4 m high around Centre, so moving Centre moves the roof, the belly
            // and all the points together.
            top = Centre.Y + 2f;
            lowest = Centre.Y - 2f;
            centre = Centre;
            return true;
        }

        public bool RoofAt(float along, out int vertex)
        {
            vertex = -1;
            return false;
        }

        public bool DrawnPoint(int vertex, out Vector2 at)
        {
            at = new Vector2(Centre.X - 20f + vertex, Centre.Y - 2f);
            // The unsigned cast turns a negative vertex into a huge number, so one comparison
            // accepts 0 to 40 and rejects both sides, the -1 of a failed lookup included.
            return (uint)vertex <= 40u;
        }

        public bool NearestDrawn(Vector2 at, float reach, out Vector2 point, out float along)
        {
            // Clamping to the 40 m by 4 m box gives the nearest point of the fuselage, and a point
            // inside is its own nearest. With Centre at (20, 80), a tap at (20, 79) is at distance
            // 0 and 0.5 along.
            float x = Math.Clamp(at.X, Centre.X - 20f, Centre.X + 20f);
            point = new Vector2(x, Math.Clamp(at.Y, Centre.Y - 2f, Centre.Y + 2f));
            along = (x - (Centre.X - 20f)) / 40f;
            return Vector2.Distance(point, at) <= reach;
        }

        public bool StrapAt(DivuvoPlaneToolsStrap strap, float along, out int vertex)
        {
            // Points lie 1 m apart, so the share along the fuselage times 40 is the point's index;
            // straps other than the belly have none and report failure.
            vertex = strap == DivuvoPlaneToolsStrap.Belly ? (int)MathF.Round(along * 40f) : -1;
            return vertex >= 0;
        }

        public bool FieldTo(float y, float planeX) => false;

        public bool FieldOff() => true;

        public bool FieldDropPending => false;

        public bool Kick(Vector2 push) => false;

        public void Cheer(float fromX, float seconds)
        {
        }

        public void Unavailable() => Cues++;

        public void Jolt(float seconds) => Jolts.Add(seconds);

        public void Brace(float seconds) => Braces.Add(seconds);
    }

    private sealed class ScriptedTow : IDivuvoPlaneTowPort, IDivuvoPlaneTowSend
    {
        public bool HasSession => true;
        /// <summary>
        /// Moves only when a test calls Answer, so time measured in ticks stands still while plain
        /// steps are run.
        /// </summary>
        public ulong CompletedTick { get; set; } = 640;
        public TowState Tow { get; set; }
        public bool Refuse { get; set; }
        public readonly List<TowCommand> Sent = [];
        /// <summary>
        /// Kept in step with Sent: the callback at an index belongs to the command there, and
        /// calling it plays a receipt that refuses a command already taken.
        /// </summary>
        public readonly List<Action> Answers = [];

        public bool SeaY(float x, out float y)
        {
            y = 0f;
            return true;
        }

        public bool SendTow(in TowCommand command, Action failed)
        {
            if (Refuse)
            {
                // Turned down before anything is recorded, so Sent holds only the commands that
                // were taken at the call.
                return false;
            }

            Sent.Add(command);
            Answers.Add(failed);
            return true;
        }

        /// <summary>The library's tow state one tick on, for the tow after the given revision.</summary>
        public void Answer(uint revision, TowFlags flags, float length = 16f, float tension = 100000f)
        {
            CompletedTick++;
            Tow = new TowState
            {
                StructSize = 144, SchemaVersion = 1, Stamp = new StateStamp { CompletedTick = CompletedTick }, Flags = (uint)flags,
                Revision = revision, Length = length, Tension = tension, Peak = tension,
                Position = new Vec2 { X = 20f, Y = 80f - length }, Top = new Vec2 { X = 20f, Y = 78f },
            };
        }
    }

    private static (DivuvoPlaneAnchor Anchor, ScriptedPlane Plane, ScriptedTow Tow) Make()
    {
        var plane = new ScriptedPlane();
        var tow = new ScriptedTow();
        // The scripted tow is passed twice, once as the port that is read and once as the sender,
        // so commands and states meet in one object.
        var anchor = new DivuvoPlaneAnchor(plane, tow, tow, null);
        anchor.Step(0.016f);
        return (anchor, plane, tow);
    }

    /// <summary>Taps the plane's belly and runs the hatch open until the attach is sent.</summary>
    private static void Drop(DivuvoPlaneAnchor anchor, ScriptedPlane plane)
    {
        // One metre under the centre is inside the fuselage, so the press counts as on the plane
        // wherever a test has put it.
        anchor.PressAt(plane.Centre - new Vector2(0f, 1f));
        Assert.Equal(AnchorStage.Hatch, anchor.Stage);
        // At most one second of steps. The loop ends as soon as the hatch stage is left, which is
        // Out when the attach was taken and None when it was refused.
        for (int i = 0; i < 20 && anchor.Stage == AnchorStage.Hatch; i++)
        {
            anchor.Step(0.05f);
        }
    }

    [Fact]
    public void ATapOpensTheHatchAndDropsADanglingAnchorWhoseTowStateMarksEachMomentOnce()
    {
        (DivuvoPlaneAnchor anchor, ScriptedPlane plane, ScriptedTow tow) = Make();
        Drop(anchor, plane);
        Assert.Equal(AnchorStage.Out, anchor.Stage);
        TowCommand attach = Assert.Single(tow.Sent);
        Assert.Equal((uint)TowAction.Attach, attach.Action);
        // The tap was at the middle, which would be point 20, so the hatch has its own place on
        // the belly and does not follow the finger.
        Assert.Equal((uint)18, attach.PointIndex);
        // At 80 m the anchor is let down only on the dangle chain; the longer chain comes with the
        // pay-out further down.
        Assert.Equal(DivuvoPlaneAnchor.AnchorDangleChain, attach.ChainMax);

        // The dangle lock, once however many states repeat it; a state of another tow is not this one's.
        tow.Answer(7, TowFlags.Present | TowFlags.Locked | TowFlags.Taut);
        anchor.Step(0.016f);
        Assert.Equal(AnchorStage.Out, anchor.Stage);
        Assert.Equal(0, anchor.Counters.Arrests);
        tow.Answer(1, TowFlags.Present);
        anchor.Step(0.016f);
        for (int i = 0; i < 3; i++)
        {
            tow.Answer(1, TowFlags.Present | TowFlags.Locked | TowFlags.Taut);
            anchor.Step(0.016f);
        }

        Assert.Equal(1, anchor.Counters.Arrests);
        Assert.True(anchor.Dangling);

        // Down at the knee the chain is paid out, once.
        plane.Centre = new Vector2(20f, 55f);
        for (int i = 0; i < 3; i++)
        {
            tow.Answer(1, TowFlags.Present | TowFlags.Locked | TowFlags.Taut);
            anchor.Step(0.016f);
        }

        TowCommand payOut = Assert.Single(tow.Sent, c => c.Action == (uint)TowAction.PayOut);
        Assert.Equal(DivuvoPlaneAnchor.AnchorChainMax, payOut.ChainMax);
        Assert.True(anchor.Repaying);

        // The bite, then the hold once the chain is taut in the water; the passengers are jolted for what is left of
        // the first 0.35 s and brace while it holds.
        tow.Answer(1, TowFlags.Present | TowFlags.Wet, 60f);
        anchor.Step(0.016f);
        Assert.Equal((1, 0), (anchor.Counters.Bites, anchor.Counters.Snaps));
        Assert.Empty(plane.Jolts);
        tow.Answer(1, TowFlags.Present | TowFlags.Wet | TowFlags.Taut, 80f, 500000f);
        anchor.Step(0.016f);
        Assert.True(anchor.Holding);
        Assert.Equal(0.35f, Assert.Single(plane.Jolts), 3);
        for (int i = 0; i < 30; i++)
        {
            tow.Answer(1, TowFlags.Present | TowFlags.Wet | TowFlags.Taut, 80f, 500000f);
            anchor.Step(0.016f);
        }

        Assert.Equal((1, 1), (anchor.Counters.Bites, anchor.Counters.Snaps));
        // Jolted in every frame whose tick is under 0.35 s from the hold's: ticks 0 to 22 of it.
        Assert.Equal(23, plane.Jolts.Count);
        Assert.All(plane.Jolts.Zip(plane.Jolts.Skip(1)), p => Assert.True(p.Second < p.First, "the jolt runs down"));
        // The step that began the hold and the 30 after it: the bracing goes on for as long as the
        // anchor holds, unlike the jolt.
        Assert.Equal(31, plane.Braces.Count);
        Assert.Equal(500000f / DivuvoPlaneAnchor.AnchorPlaneWeight, anchor.Tension, 3);

        // What the hold measured: the plane at 55 m when it bit, the chain 80 m long as it took hold, the belly 6 m
        // under the plane's centre at its lowest.
        var measured = anchor.Measured;
        Assert.Equal((55f, 80f, 49f), (measured.BitePlaneAlt, measured.SnapChain, measured.MinBellyHeld));
        Assert.Equal(0f, measured.SnapLoss, 3);

        // The chain parts: the tow is over, no release is sent for it.
        tow.Answer(1, TowFlags.Broken, 80f, 0f);
        anchor.Step(0.016f);
        Assert.Equal(AnchorStage.Released, anchor.Stage);
        Assert.Equal("parted", anchor.ReleaseWhy);
        Assert.Equal(1, anchor.Counters.Parts);
        Assert.DoesNotContain(tow.Sent, c => c.Action == (uint)TowAction.Release);
    }

    [Fact]
    public void AReleaseTheLibraryRefusesKeepsTheAnchorOutAndIsSentAgainUntilItIsTaken()
    {
        (DivuvoPlaneAnchor anchor, ScriptedPlane plane, ScriptedTow tow) = Make();
        Drop(anchor, plane);
        // The first state is already wet and taut, which takes the anchor straight to the hold
        // without a dangle or a separate bite state.
        tow.Answer(1, TowFlags.Present | TowFlags.Wet | TowFlags.Taut, 80f, 500000f);
        anchor.Step(0.016f);
        Assert.True(anchor.Holding);

        // Staged and then refused by its receipt: out again, owed, sent again the next frame.
        anchor.PressAt(new Vector2(20f, 79f));
        Assert.Equal(AnchorStage.Released, anchor.Stage);
        Assert.Equal((uint)TowAction.Release, tow.Sent[^1].Action);
        // Plays the library refusing the release after it was taken. The anchor must go back to
        // Out, or it would count as gone while the tow still pulls the plane.
        tow.Answers[^1]();
        Assert.Equal(AnchorStage.Out, anchor.Stage);
        Assert.True(anchor.ReleaseOwed);
        Assert.Equal(0, anchor.Counters.Releases);

        // Not even sent: the anchor stays out and holds; the next frames try again.
        tow.Refuse = true;
        for (int i = 0; i < 3; i++)
        {
            tow.Answer(1, TowFlags.Present | TowFlags.Wet | TowFlags.Taut, 80f, 500000f);
            anchor.Step(0.016f);
            Assert.Equal(AnchorStage.Out, anchor.Stage);
            Assert.True(anchor.Holding);
        }

        tow.Refuse = false;
        tow.Answer(1, TowFlags.Present | TowFlags.Wet | TowFlags.Taut, 80f, 500000f);
        anchor.Step(0.016f);
        Assert.Equal(AnchorStage.Released, anchor.Stage);
        Assert.False(anchor.ReleaseOwed);
        // The reason of the first press survives the retries. Only the refusal by receipt is
        // counted, not the three frames in which the send itself failed.
        Assert.Equal(("tap", 1, 1), (anchor.ReleaseWhy, anchor.Counters.Releases, anchor.ReleaseRefusals));
        // One release refused by its receipt and one that held; the sends turned down in between
        // never reached the list.
        Assert.Equal(2, tow.Sent.Count(c => c.Action == (uint)TowAction.Release));
    }

    [Fact]
    public void AnAttachRefusedOrNeverAnsweredWithinTwoSecondsClearsTheAnchorAndCountsIt()
    {
        (DivuvoPlaneAnchor anchor, ScriptedPlane plane, ScriptedTow tow) = Make();
        tow.Refuse = true;
        Drop(anchor, plane);
        Assert.Equal((AnchorStage.None, 1), (anchor.Stage, anchor.Counters.Refused));

        tow.Refuse = false;
        Drop(anchor, plane);
        Assert.Equal(AnchorStage.Out, anchor.Stage);
        // No state is ever answered, so only the stepped time runs: 30 steps make 1.5 s, inside
        // the limit, and the 12 below bring it to 2.1 s, past it.
        for (int i = 0; i < 30; i++)
        {
            anchor.Step(0.05f);
        }

        Assert.Equal(AnchorStage.Out, anchor.Stage);
        for (int i = 0; i < 12; i++)
        {
            anchor.Step(0.05f);
        }

        Assert.Equal((AnchorStage.None, 2), (anchor.Stage, anchor.Counters.Refused));
    }

    /// <summary>
    /// Outside the plane game a press is ignored without a cue. In the game the player gets one,
    /// but only a press beside a flying plane counts as missed.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, int, int> Presses => new()
    {
        // what, game, ready, on the plane → cues, missed
        { "off the plane game", false, false, true, 0, 0 },
        { "plane not flying", true, false, true, 1, 0 },
        { "beside the plane", true, true, false, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void APressThatCannotDropAnAnchorSendsNothing(string what, bool game, bool ready, bool onPlane, int cues, int missed)
    {
        (DivuvoPlaneAnchor anchor, ScriptedPlane plane, ScriptedTow tow) = Make();
        plane.Game = game;
        plane.Ready = ready;
        // The second point is 38 m under the belly, out of the press's reach.
        anchor.PressAt(onPlane ? new Vector2(20f, 79f) : new Vector2(20f, 40f));
        // A long step, so that anything the press had started would show in the stage or among the
        // sent commands.
        anchor.Step(0.5f);
        Assert.True(anchor.Stage == AnchorStage.None && tow.Sent.Count == 0, what);
        Assert.Equal((cues, missed), (plane.Cues, anchor.Counters.Missed));
    }

    public static TheoryData<string, bool, float> Masses => new()
    {
        { "p51", true, 10000f * 30936f / 73227f },
        { "f14", true, 10000f * 59877f / 73227f },
        { "airliner", true, 10000f },
        { "p51", false, 10000f },
    };

    [Theory]
    [MemberData(nameof(Masses))]
    public void ALighterPlaneDropsALighterAnchorScaledInProportion(string plane, bool byPlane, float mass)
    {
        (DivuvoPlaneAnchor anchor, ScriptedPlane body, ScriptedTow tow) = Make();
        body.PlaneId = plane;
        anchor.ByPlane = byPlane;
        // Low enough that the attach carries the full chain at once, with no dangle and no later
        // pay-out to look for.
        body.Centre = new Vector2(20f, 40f);
        Drop(anchor, body);
        TowCommand c = Assert.Single(tow.Sent);
        // The same shape at a share s of the mass has lengths scaled by the cube root and areas by
        // its square. For the p51 s is about 0.42, so the size is 0.75 and the drag area 0.56 of
        // the full anchor's.
        float s = mass / DivuvoPlaneAnchor.AnchorMass, g = MathF.Cbrt(s);
        Assert.Equal(mass, c.Mass, 1);
        Assert.Equal(DivuvoPlaneAnchor.AnchorChainMax, c.ChainMax);
        Assert.Equal(DivuvoPlaneAnchor.AnchorBrakeForce * s, c.BrakeForce, 0);
        // The chain's strength is not scaled, nor are its length and the lock's limits: a lighter
        // plane gets a lighter anchor on the same chain.
        Assert.Equal(DivuvoPlaneAnchor.AnchorBreakForce, c.BreakForce);
        Assert.Equal(DivuvoPlaneAnchor.AnchorSize * g, c.Size, 3);
        Assert.Equal(DivuvoPlaneAnchor.AnchorDragArea * g * g, c.DragArea, 3);
        Assert.Equal((1.8f, 40f, 300f), (c.LockShare, c.LockLeast, c.LockMost));
    }

    [Theory]
    [InlineData(6, true)] // six values: the test menu's body is dropped as given
    [InlineData(5, false)] // any other length goes back to the scaled body
    public void TheTestMenusBodyReplacesTheScaledOneOnlyWhenAllSixValuesAreGiven(int length, bool taken)
    {
        (DivuvoPlaneAnchor anchor, ScriptedPlane body, ScriptedTow tow) = Make();
        float[] all = [2000f, 0.5f, 1.5f, 2f, 0.3f, 1.8f, 9f];
        float[] given = all[..length];
        anchor.QaBody = given;
        // Changed after it was handed over, yet 2000 is expected below: the anchor must keep its
        // own copy, so that a caller reusing its array cannot alter the body.
        given[0] = -1f;
        body.Centre = new Vector2(20f, 40f);
        Drop(anchor, body);
        TowCommand c = Assert.Single(tow.Sent);
        (float, float, float, float, float, float) sent = (c.Mass, c.Volume, c.Size, c.DragArea, c.PlaningArea, c.AirDragArea);
        if (taken)
        {
            Assert.Equal((2000f, 0.5f, 1.5f, 2f, 0.3f, 1.8f), sent);
        }
        else
        {
            Assert.Equal(DivuvoPlaneAnchor.AnchorMass * anchor.AnchorShare, c.Mass, 1);
        }

        // The rest of the tow is the scaled one's either way.
        Assert.Equal(DivuvoPlaneAnchor.AnchorBreakForce, c.BreakForce);
    }

    [Fact]
    public void TheHistoryInterpolatesBetweenSamplesAndGivesTheOldestBeforeThemAll()
    {
        (DivuvoPlaneAnchor anchor, ScriptedPlane _, ScriptedTow _) = Make();
        anchor.AnchorRecord(new AnchorSample(100, new Vector2(0f, 0f), new Vector2(0f, 10f), 10f, 100f, false, false));
        anchor.AnchorRecord(new AnchorSample(104, new Vector2(4f, -4f), new Vector2(4f, 10f), 14f, 300f, true, true));
        // Tick 101 is a quarter of the way from 100 to 104, so the chain is 10 + 4 / 4 = 11 and
        // the tension 100 + 200 / 4 = 150. Wet and Taut cannot be blended and are still the
        // earlier sample's.
        Assert.True(anchor.AnchorSampleAt(101, out AnchorSample s));
        Assert.Equal((101ul, new Vector2(1f, -1f), 11f, 150f, false, false), (s.Tick, s.At, s.Chain, s.Tension, s.Wet, s.Taut));
        Assert.True(anchor.AnchorSampleAt(90, out s));
        Assert.Equal(100ul, s.Tick);
        // Past the newest sample the newest is given as it stands, with no guess at where the
        // anchor went on to.
        Assert.True(anchor.AnchorSampleAt(200, out s));
        Assert.Equal(104ul, s.Tick);
    }
}
