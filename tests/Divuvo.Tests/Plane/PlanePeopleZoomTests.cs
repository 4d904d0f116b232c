using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Plane;
using Xunit;

namespace Divuvo.Tests.Plane;

public sealed class PlanePeopleZoomTests
{
    private static DivuvoPlanePeopleZoom Zoom(int? variant = null) => new(null, null, null, () => null, () => null) { QaVariant = variant };

    [Theory]
    // variant, age (s), share (NaN: the zoom is over)
    [InlineData(2, 0f, 0f)]
    [InlineData(2, 0.175f, 0.875f)] // ease-out cubic: half the time, seven eighths of the way
    [InlineData(2, 0.35f, 1f)]
    [InlineData(2, 1.99f, 1f)]
    [InlineData(2, 2.55f, 0.5f)] // half way out on the smootherstep
    [InlineData(2, 3.09f, 0.0f)]
    [InlineData(2, 3.1f, float.NaN)]
    [InlineData(1, 2.55f, 0.5f)]
    [InlineData(3, 0f, 1f)] // "C" jumps in
    [InlineData(3, 1.45f, 0.5f)]
    [InlineData(3, 1.9f, float.NaN)]
    public void EachLookGoesInHoldsAndGoesOutOnItsOwnTimes(int variant, float age, float share)
    {
        bool running = DivuvoPlanePeopleZoom.ShareAt(DivuvoPlanePeopleZoom.Looks[variant], age, 0f, out float s);
        Assert.Equal(!float.IsNaN(share), running);
        if (running)
        {
            Assert.Equal(share, s, 0.002f);
        }
    }

    [Fact]
    public void LookBWaitsGoesInOver035SecondsFadingTheHudAwayAndIsOutBy31Seconds()
    {
        var zoom = Zoom();
        zoom.Ask(PeopleZoomMoment.Bolt, DivuvoPlanePeopleZoom.BoltAfter, session: 1);
        float t = 0f, fullAt = -1f, overAt = -1f, lowestHud = 1f;
        bool touchesBack = false;
        for (int frame = 1; frame <= 300 && overAt < 0f; frame++)
        {
            zoom.Step(frame, 1f / 60f, mayRun: true);
            zoom.Step(frame, 1f / 60f, mayRun: true); // a second camera step in the same frame changes nothing
            t += 1f / 60f;
            if (fullAt < 0f && zoom.Share >= 1f)
            {
                fullAt = t;
            }

            lowestHud = MathF.Min(lowestHud, zoom.HudAlpha);
            touchesBack |= fullAt > 0f && zoom.HudAlpha >= 0.5f;
            if (fullAt > 0f && !zoom.Busy)
            {
                overAt = t;
            }
        }

        // Counted from the end of the half second's wait.
        Assert.InRange(fullAt - DivuvoPlanePeopleZoom.BoltAfter, 0.33f, 0.39f);
        Assert.InRange(overAt - DivuvoPlanePeopleZoom.BoltAfter, 3.09f, 3.14f);
        Assert.Equal(0f, lowestHud, 0.001f);
        Assert.True(touchesBack);
        Assert.Equal(1f, zoom.HudAlpha);
        Assert.Equal(1, zoom.Count);
        Assert.Equal(1f, zoom.Peak);
        Assert.Equal(PeopleZoomMoment.None, zoom.Moment);
    }

    [Fact]
    public void WithLookATheHudNeverFadesAndAZoomThatMayNoLongerRunIsClearedWithTheHudBack()
    {
        var a = Zoom(1);
        a.Ask(PeopleZoomMoment.Bolt, 0f, 1);
        for (int frame = 1; frame < 60; frame++)
        {
            a.Step(frame, 1f / 60f, mayRun: true);
            Assert.Equal(1f, a.HudAlpha);
        }

        var b = Zoom();
        b.Ask(PeopleZoomMoment.Lights, 0f, 1);
        for (int frame = 1; frame < 40; frame++)
        {
            b.Step(frame, 1f / 60f, mayRun: true);
        }

        Assert.True(b.HudAlpha < 0.01f && b.Share > 0.99f);
        // The plane meets the sea.
        b.Step(40, 1f / 60f, mayRun: false);
        Assert.False(b.Busy);
        Assert.Equal(0f, b.Share);
        Assert.Equal(1f, b.HudAlpha);
    }

    [Fact]
    public void ANewMomentKeepsARunningZoomInBeforeItsHoldAndStartsOverFromItsShareAfter()
    {
        var zoom = Zoom();
        zoom.Ask(PeopleZoomMoment.Bolt, 0f, 1);
        int frame = 0;
        void Run(float seconds)
        {
            for (float t = 0f; t < seconds; t += 0.05f)
            {
                zoom.Step(++frame, 0.05f, mayRun: true);
            }
        }

        Run(1.5f);
        zoom.Ask(PeopleZoomMoment.Lights, 5f, 1);
        Run(1.5f); // 3 s since the start, but renewed in the hold: still full
        Assert.Equal(1f, zoom.Share);
        Run(0.95f);
        float going = zoom.Share;
        Assert.InRange(going, 0.05f, 0.95f);
        zoom.Ask(PeopleZoomMoment.Bolt, 0f, 1);
        zoom.Step(++frame, 0f, mayRun: true);
        Assert.Equal(going, zoom.Share, 0.001f);
        Run(0.4f);
        Assert.Equal(1f, zoom.Share);
        Assert.Equal(1, zoom.Count);
    }

    [Theory]
    [InlineData(0, "off")]
    [InlineData(4, "off")]
    [InlineData(null, "B")]
    [InlineData(3, "C")]
    public void OnlyTheThreeLooksZoomAndWithTheZoomOffNoMomentIsTaken(int? variant, string name)
    {
        var zoom = Zoom(variant);
        Assert.Equal(name, zoom.VariantName);
        Assert.Equal(name != "off", zoom.On);
        // Outside a flight (no plane here) every moment is declined.
        Assert.False(zoom.Now(PeopleZoomMoment.Bolt, 0.5f));
        Assert.False(zoom.Busy);
    }

    [Theory]
    // base half height (m), look share, zoom share, zoomed half height (m)
    [InlineData(40f, 0.5f, 0f, 40f)]
    [InlineData(40f, 0.5f, 1f, 6.83f)] // the fuselage fills half the view's height
    [InlineData(40f, 1f / 3f, 1f, 10.245f)]
    [InlineData(40f, 0.5f, 0.5f, 16.53f)] // geometric between
    [InlineData(3f, 0.5f, 1f, 3f)] // never wider than the view asked
    public void TheZoomedSizeFramesTheFuselageInTheLooksShareOfTheView(float baseSize, float lookShare, float share, float size) =>
        Assert.Equal(size, DivuvoPlanePeopleZoom.ZoomedSize(baseSize, lookShare, share), 0.01f);

    /// <summary>A zoom starts from the view as it stands and hands the camera the size it eases itself (a snap); its
    /// subject box takes the zoomed view at once, then follows it by at most 3 px a frame; with no zoom the size and
    /// subject pass as asked.</summary>
    [Fact]
    public void AZoomStartsFromTheViewAsItStandsAndItsBoxFollowsAtMostThreePixelsAFrame()
    {
        const float Dt = 1f / 60f, Aspect = 16f / 9f, Pixels = 720f;
        var zoom = Zoom();
        var plane = new Bounds(new Vector3(100f, 50f, 0f), new Vector3(40f * Aspect, 40f, 0.5f));
        Assert.Equal(40f, zoom.ZoomedOrtho(Dt, 40f, 60f, out bool snap));
        Assert.False(snap);
        Assert.Equal(plane, zoom.PlanePeopleZoomSubject(Aspect, plane, Pixels, Dt));

        zoom.Ask(PeopleZoomMoment.Lights, 0f, 1);
        int at = 0;
        while (zoom.Share <= 0f && at < 60)
        {
            zoom.Step(++at, Dt, mayRun: true);
        }

        float size = zoom.ZoomedOrtho(Dt, 40f, 60f, out snap);
        Assert.True(snap);
        Assert.Equal(DivuvoPlanePeopleZoom.ZoomedSize(60f, zoom.LookNow.Share, zoom.Share), size, 0.01f);
        Bounds subject = zoom.PlanePeopleZoomSubject(Aspect, plane, Pixels, Dt);
        Assert.Equal((size * Aspect, size), (subject.Extents.X, subject.Extents.Y));

        bool lagged = false;
        for (int frame = at + 1; frame <= at + 60 && zoom.Busy; frame++)
        {
            zoom.Step(frame, Dt, mayRun: true);
            Vector2 was = zoom.SubjectBox;
            size = zoom.ZoomedOrtho(Dt, 40f, 60f, out snap);
            subject = zoom.PlanePeopleZoomSubject(Aspect, plane, Pixels, Dt);
            // At most 3 px of the view a frame (a tenth of a millimetre over for the box's float sums).
            float most = 3f / (Pixels / (2f * size));
            Assert.True(Vector2.Distance(zoom.SubjectBox, was) <= most + 0.0001f, "the box moved " + Vector2.Distance(zoom.SubjectBox, was) + " m, at most " + most);
            Assert.Equal(zoom.SubjectBox * 0.5f, new Vector2(subject.Extents.X, subject.Extents.Y));
            lagged |= zoom.SubjectBox.Y > 2f * size + 0.01f;
        }

        Assert.True(lagged, "the box followed the zoom's size at once");
    }
}
