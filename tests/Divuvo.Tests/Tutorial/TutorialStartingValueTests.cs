/*
 * Checks what the tutorial object holds at its start, as a table of label, actual value and
 * expectation. The table is a function of the feature object f, so the values are read only when
 * HostFeatureObjectStartingValues.Check calls it with one.
 */
using Divuvo.Tests.Host;
using Divuvo.Tests.Meta;

namespace Divuvo.Tests.Tutorial;

/// <summary>What the lesson holds before it first ran: its switch, its scratch at its sizes, and the marks, cues and texts not yet found.</summary>
[Collection("ShipDataStatics")]
public sealed class TutorialStartingValueTests
{
    /// <summary>
    /// Unset x positions are expected as NaN, and unset vertex indexes and frames as -1, because 0
    /// is a real coordinate and a valid index: a start of 0 would pass for something already found.
    /// NaN is unequal to itself under ==, so it has its own expectation instead of Expect.Number. A
    /// changed starting value needs its row changed too.
    /// </summary>
    [Fact]
    public void TutorialStartsAtItsStartingValues() => HostFeatureObjectStartingValues.Check(f => new (string, object?, Expect)[]
    {
        ("enabled", f.Tutorial.Enabled, Expect.Number(1)),
        ("centroid ring", f.Tutorial.CentroidRing, Expect.Array(6)),
        ("median scratch", f.Tutorial.MedianScratch, Expect.List(256)),
        ("marker reason", f.Tutorial.MarkerReason, Expect.Text("idle")),
        ("bow line x", f.Tutorial.BowLineX, Expect.NaN),
        ("foremast x", f.Tutorial.ForemastX, Expect.NaN),
        ("mainmast x", f.Tutorial.MainmastX, Expect.NaN),
        ("waterline front x", f.Tutorial.WaterlineFrontX, Expect.NaN),
        ("sail lane start x", f.Tutorial.SailLaneStartX, Expect.NaN),
        ("bounds frame", f.Tutorial.BoundsFrame, Expect.Number(-1)),
        ("pending cue at", f.Tutorial.PendingCueAt, Expect.Number(-1)),
        ("camera frame", f.Tutorial.CameraFrame, Expect.Number(-1)),
        ("held since", f.Tutorial.HeldSince, Expect.Number(-1)),
        ("stem point", f.Tutorial.StemPoint, Expect.Number(-1)),
        ("stern point", f.Tutorial.SternPoint, Expect.Number(-1)),
        ("view presented frame", f.Tutorial.ViewPresentedFrame, Expect.Number(-1)),
        ("focus vertex", f.Tutorial.FocusVertex, Expect.Number(-1)),
        ("final seconds", f.Tutorial.FinalSecondsValue, Expect.Number(-1)),
        ("final closing", f.Tutorial.FinalClosing, Expect.Number(-1)),
        ("title text", f.Tutorial.TitleText, Expect.Text("")),
        ("second text", f.Tutorial.SecondText, Expect.Text("")),
    });
}
