using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Plane;

namespace Divuvo.Tests.Plane;

/// <summary>The camera's plane framing: the lead ahead of the plane, the sea kept in view low down, the first frame's
/// snap, and the wreck followed after the plane met the sea.</summary>
public sealed class PlaneCameraTests
{
    private const float Aspect = 16f / 9f;

    private static Bounds Plane(float x, float y) => new(new Vector3(x, y, 0f), new Vector3(19f, 3f, 0.5f));

    /// <summary>The wreck as the camera sees it: a grid of drawn points, 21 along by 7 up, filling the box (so the
    /// median of its surface points is the box's middle); the sea flat at 0.</summary>
    private static Vector3[] Points(Bounds box)
    {
        var points = new Vector3[21 * 7];
        for (int i = 0; i < 21; i++)
        {
            for (int j = 0; j < 7; j++)
            {
                points[(i * 7) + j] = new Vector3(box.Min.X + (box.Size.X * i / 20f), box.Min.Y + (box.Size.Y * j / 6f), 0f);
            }
        }

        return points;
    }

    private static DivuvoPlaneCamera Over(DivuvoPlaneCamera camera, Func<Bounds> wreck)
    {
        camera.WreckPoints = () => Points(wreck());
        camera.SeaAt = (float _, out float y) =>
        {
            y = 0f;
            return true;
        };
        return camera;
    }

    /// <summary>Balloons tied on once the camera is placed: a short aircraft's frame top eases up to them over about a
    /// third of a second; the airliner's, whatever it measures, and a longer aircraft's take them at once.</summary>
    [Theory]
    [InlineData(16f, false, true)]
    [InlineData(16f, true, false)]
    [InlineData(19.5f, false, false)]
    public void AShortAircraftsFrameTopEasesUpToItsBalloons(float halfLength, bool airliner, bool eased)
    {
        const float planeY = 300f;
        bool tied = false;
        var camera = new DivuvoPlaneCamera { BalloonsTop = () => tied ? planeY + 24f : float.MinValue, FlyingReference = () => airliner };
        var piece = new Bounds(new Vector3(0f, planeY, 0f), new Vector3(halfLength, 3f, 0.5f));
        camera.Frame(piece, 0f, new Vector2(67f, 0f), true, false, Aspect, 1f / 60f, out _, out _);
        Assert.Equal(0f, camera.TopExtra);
        tied = true;
        const float full = 24f + DivuvoPlaneCamera.BalloonsRoom - 3f;
        camera.Frame(piece, 0f, new Vector2(67f, 0f), true, false, Aspect, 1f / 60f, out _, out _);
        Assert.Equal(eased ? full * (1f - MathF.Exp(-1f / 60f / DivuvoPlaneCamera.TopEase)) : full, camera.TopExtra, 3);
        for (int i = 0; i < 240; i++)
        {
            camera.Frame(piece, 0f, new Vector2(67f, 0f), true, false, Aspect, 1f / 60f, out _, out _);
        }

        Assert.Equal(full, camera.TopExtra, 1);
    }

    /// <summary>A ball of lightning in the cabin brings the view in and centres it on the plane, keeping 15 % of the
    /// lead from a zoom of 4/7 on; a lesser zoom keeps more of it.</summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5714286f, 0.15f)]
    [InlineData(0.45f, 0.15f)]
    [InlineData(0.7857143f, 0.575f)]
    public void ABallInTheCabinKeepsAShareOfTheLead(float zoom, float kept)
    {
        var camera = new DivuvoPlaneCamera { SkyEventZoom = () => zoom };
        Bounds subject = camera.Frame(Plane(100f, 120f), 0f, new Vector2(65f, 0f), true, false, Aspect, 1f / 60f, out float half, out _);
        Assert.Equal(100f + (kept * 2f * half * Aspect / 6f), subject.Center.X, 2);
        Assert.Equal(kept, camera.SkyEventAhead(), 3);
    }

    /// <summary>An aircraft shorter than the airliner is framed for the airliner's length, a longer one for its own,
    /// the airliner for its own whatever its pieces measure; the length is the one the aircraft began its flight with,
    /// so a piece torn off does not make it short.</summary>
    [Theory]
    [InlineData(16f, false, true, DivuvoPlaneCamera.ReferenceLength)]
    [InlineData(25f, false, false, 50f)]
    [InlineData(16f, true, false, DivuvoPlaneCamera.ReferenceLength)]
    public void AShortAircraftIsFramedForTheAirlinersLength(float halfLength, bool airliner, bool isShort, float frameLength)
    {
        var camera = new DivuvoPlaneCamera { FlyingReference = () => airliner };
        var piece = new Bounds(new Vector3(0f, 300f, 0f), new Vector3(halfLength, 3f, 0.5f));
        camera.Frame(piece, 0f, new Vector2(67f, 0f), true, false, Aspect, 1f / 60f, out float half, out _);
        Assert.Equal((isShort, frameLength), (camera.PlaneCameraShort, camera.PlaneCameraFrameLength()));
        float entry = DivuvoPlaneCameraFeel.EntryZoomFrom * DivuvoPlaneCamera.BaseHalfHeight(frameLength, Aspect);
        Assert.InRange(half, entry, entry * 1.01f);

        var torn = new Bounds(piece.Center, new Vector3(halfLength * 0.6f, 3f, 0.5f));
        camera.Frame(torn, 0f, new Vector2(67f, 0f), true, false, Aspect, 1f / 60f, out _, out _);
        Assert.Equal((isShort, frameLength), (camera.PlaneCameraShort, camera.PlaneCameraFrameLength()));
    }

    /// <summary>The liner's look, the one this game frames with, paces none of the zooms (each is taken as eased); a
    /// flying frame keeps the view's size and lets the wreck's go, and a frame over the wreck takes the wreck's.</summary>
    [Fact]
    public void TheLinersLookTakesEachZoomAsEasedAndKeepsTheFlyingAndWreckSizes()
    {
        var camera = Over(new DivuvoPlaneCamera(), () => Plane(100f, 0f));
        Assert.Equal(DivuvoPlaneCameraLook.Liner, camera.PlaneCameraLook);
        Assert.False(camera.PlaneCameraPaced);
        Assert.Equal(0.7f, camera.PlaneCameraSeaZoomPaced(0.2f, 0.7f, 1f / 60f));
        camera.Frame(Plane(100f, 120f), 0f, new Vector2(65f, 0f), true, false, Aspect, 1f / 60f, out float half, out _);
        Assert.Equal((half, -1f), camera.Orthos);
        camera.Frame(Plane(100f, 0f), 0f, new Vector2(20f, -5f), false, true, Aspect, 1f / 60f, out float wreck, out _);
        Assert.Equal(DivuvoPlaneCamera.WreckShare * DivuvoPlaneCamera.BaseHalfHeight(Aspect), wreck, 3);
        Assert.Equal((half, wreck), camera.Orthos);
        Assert.Equal(wreck, camera.PlaneCameraWreckOrtho(wreck, 1f / 60f));
    }

    [Theory]
    [InlineData(0f, 1f / 6f)]
    [InlineData(65f, 1f / 6f)]
    [InlineData(71f, 1f / 6f + 0.025f)]
    [InlineData(77f, 0.21667f)]
    [InlineData(120f, 0.21667f)]
    public void ThePlaneSitsASixthOfTheViewBehindItsCentreAndALittleMoreAtSpeed(float speed, float share) =>
        Assert.Equal(share, PlaneCameraLead(speed), 4);

    private static float PlaneCameraLead(float speed) => DivuvoPlaneCamera.Ahead(1f, DivuvoPlaneCamera.LeadTarget(speed));

    [Fact]
    public void TheFirstFrameSnapsAndThenTheFrameFollowsWithItsLead()
    {
        var camera = new DivuvoPlaneCamera();
        Bounds subject = camera.Frame(Plane(100f, 120f), 0f, new Vector2(65f, 0f), true, false, Aspect, 1f / 60f, out float half, out bool snap);
        Assert.True(snap);
        // The entry starts the view a little inside the plane's frame.
        float entry = DivuvoPlaneCameraFeel.EntryZoomFrom * DivuvoPlaneCamera.BaseHalfHeight(Aspect);
        Assert.InRange(half, entry, entry * 1.01f);
        Assert.Equal(100f + 2f * half * Aspect / 6f, subject.Center.X, 2);
        camera.Frame(Plane(101f, 120f), 0f, new Vector2(65f, 0f), true, false, Aspect, 1f / 60f, out _, out snap);
        Assert.False(snap);
    }

    /// <summary>The lead is a share of the view the player sees: while the camera still eases toward the size asked,
    /// the plane sits a sixth of the standing view behind its centre; with no view to stand on (none yet, or one at
    /// most a metre high) and on the snapping first frame, the size asked is the view.</summary>
    [Theory]
    [InlineData(90f, 90f)]
    [InlineData(40f, 40f)]
    [InlineData(1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void TheLeadIsASixthOfTheViewAsItStands(float standing, float viewHalf)
    {
        var camera = new DivuvoPlaneCamera { StandingSize = 500f };
        Bounds first = camera.Frame(Plane(100f, 120f), 0f, new Vector2(65f, 0f), true, false, Aspect, 1f / 60f, out float half, out bool snap);
        Assert.True(snap);
        Assert.Equal(100f + 2f * half * Aspect / 6f, first.Center.X, 2);

        camera.StandingSize = standing;
        Bounds subject = camera.Frame(Plane(100f, 120f), 0f, new Vector2(65f, 0f), true, false, Aspect, 1f / 60f, out half, out snap);
        Assert.False(snap);
        float seen = viewHalf > 0f ? viewHalf : half;
        Assert.Equal(100f + 2f * seen * Aspect / 6f, subject.Center.X, 2);
    }

    [Theory]
    // The band is in full from 54 m down.
    [InlineData(15f)]
    [InlineData(45f)]
    [InlineData(54f)]
    public void LowOverTheSeaTheFrameReachesDownToTheWater(float height)
    {
        var camera = new DivuvoPlaneCamera();
        Bounds subject = camera.Frame(Plane(0f, height), 0f, new Vector2(67f, 0f), true, false, Aspect, 1f / 60f, out float half, out _);
        Assert.True(subject.Center.Y - half <= 0f, $"the frame's bottom {subject.Center.Y - half} m is above the sea at {height} m");
        Assert.True(subject.Center.Y + half >= height + 3f, "the plane stays in the frame");
    }

    /// <summary>Once the camera is placed the frame's reach down to the sea eases in over 1.2 s, not at once; opening
    /// out toward the water it takes no longer than that with the feel layer on, whatever a gust asks of the follow,
    /// while closing in, or without the feel layer, the follow's lag holds.</summary>
    [Theory]
    [InlineData(300f, true, 1f, 1.2f)]
    [InlineData(300f, false, 1f, 8f)]
    [InlineData(15f, true, 0.5f, 8f)]
    public void TheReachDownToTheSeaEasesAndOpensOutWithinTheFeelsLag(float height, bool feelOn, float band, float lag)
    {
        var camera = new DivuvoPlaneCamera { Law = new PlaneFlightLaw { FeelOn = feelOn } };
        camera.Frame(Plane(0f, height), 0f, new Vector2(67f, 0f), true, false, Aspect, 1f / 60f, out _, out _);
        Assert.Equal(height < 54f ? 1f : 0f, camera.SeaZoom);
        Assert.Equal(lag, camera.PlaneFeelSeaZoomLag(8f, band), 3);

        camera.Frame(Plane(0f, height < 54f ? 300f : 15f), 0f, new Vector2(67f, 0f), true, false, Aspect, 1f / 60f, out _, out _);
        float eased = 1f - MathF.Exp(-1f / 60f / DivuvoPlaneCamera.SeaZoomLag);
        Assert.Equal(height < 54f ? 1f - eased : eased, camera.SeaZoom, 4);
    }

    [Theory]
    // How far above the plane's middle the bunch's top stands (m; none: no balloons), and whether the whole bunch fits
    // under the HUD's top row with the plane still in view.
    [InlineData("none", float.NaN, true)]
    [InlineData("a low bunch", 8f, true)]
    [InlineData("a tall bunch", 24f, true)]
    [InlineData("a bunch too tall for the view", 60f, false)]
    public void BalloonsTiedOnFloatUnderTheTopRowOfKeysWithThePlaneInView(string name, float above, bool fits)
    {
        const float planeY = 300f;
        var camera = new DivuvoPlaneCamera { BalloonsTop = () => float.IsNaN(above) ? float.MinValue : planeY + above };
        Bounds subject = camera.Frame(Plane(0f, planeY), 0f, new Vector2(67f, 0f), true, false, Aspect, 1f / 60f, out float half, out _);
        Bounds plain = new DivuvoPlaneCamera().Frame(Plane(0f, planeY), 0f, new Vector2(67f, 0f), true, false, Aspect, 1f / 60f, out _, out _);
        float centre = subject.Center.Y, belly = planeY - 3f;
        Assert.True(centre >= plain.Center.Y - 1e-3f, $"{name}: the view {centre} m went down from {plain.Center.Y} m");
        Assert.True(belly >= centre - (DivuvoPlaneCamera.BalloonsBellyShare * half) - 1e-3f, $"{name}: the belly {belly} m under the view's {centre} ± {half} m");
        if (float.IsNaN(above))
        {
            Assert.Equal(plain.Center.Y, centre, 3);
        }
        else
        {
            float top = planeY + above + DivuvoPlaneCamera.BalloonsRoom, row = centre + (DivuvoPlaneCamera.BalloonsTopShare * half);
            Assert.True(fits == top <= row + 1e-3f, $"{name}: the bunch's top {top} m, the top row from {row} m");
        }
    }

    [Fact]
    public void HighUpTheFrameIsTheAirlinersAndTheSeaIsOutOfIt()
    {
        var camera = new DivuvoPlaneCamera();
        Bounds subject = default;
        float half = 0f;
        // Past the entry, which opens the view out to the plain frame.
        for (int f = 0; f < 180; f++)
        {
            subject = camera.Frame(Plane(0f, 300f), 0f, new Vector2(67f, 0f), true, false, Aspect, 1f / 60f, out half, out _);
        }

        Assert.InRange(half, DivuvoPlaneCamera.BaseHalfHeight(Aspect), DivuvoPlaneCamera.BaseHalfHeight(Aspect) * 1.13f);
        Assert.True(subject.Center.Y - half > 100f);
    }

    [Fact]
    public void AfterTheCrashTheCameraComesInOnTheWreckAndFollowsIt()
    {
        var camera = Over(new DivuvoPlaneCamera(), () => Plane(300f, -1f));
        camera.Frame(Plane(290f, 45f), 0f, new Vector2(67f, 0f), true, false, Aspect, 1f / 60f, out float flying, out _);
        Bounds wreck = default;
        float half = 0f;
        // Four seconds of the wreck: the view eases onto it (0.6 s smooth time).
        for (int f = 0; f < 240; f++)
        {
            wreck = camera.Frame(Plane(300f, -1f), 0f, Vector2.Zero, false, true, Aspect, 1f / 60f, out half, out _);
        }

        Assert.Equal(DivuvoPlaneCamera.WreckShare * DivuvoPlaneCamera.BaseHalfHeight(Aspect), half, 3);
        Assert.Equal(300f, wreck.Center.X, 1);
        Assert.True(wreck.Center.Y - half < -1f && wreck.Center.Y + half > 0f, "the wreck and the water line are in view");
        Assert.True(half < flying);
    }

    /// <summary>The wreck's framing goes down by the dip it is handed for its view (the sunken golden plane's), and
    /// comes back up as the dip ends.</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(12f)]
    public void TheWrecksFramingIsLoweredByItsDip(float dip)
    {
        float asked = float.NaN, now = dip;
        var camera = Over(new DivuvoPlaneCamera
        {
            WreckDip = view =>
            {
                asked = view;
                return now;
            },
        }, () => Plane(300f, -6f));
        var still = Over(new DivuvoPlaneCamera(), () => Plane(300f, -6f));
        Bounds dipped = default, plain = default;
        float half = 0f;
        for (int f = 0; f < 300; f++)
        {
            dipped = camera.Frame(Plane(300f, -6f), 0f, Vector2.Zero, false, true, Aspect, 1f / 60f, out half, out _);
            plain = still.Frame(Plane(300f, -6f), 0f, Vector2.Zero, false, true, Aspect, 1f / 60f, out _, out _);
        }

        Assert.Equal(half, asked);
        Assert.Equal(plain.Center.Y - dip, dipped.Center.Y, 2);
        now = 0f;
        for (int f = 0; f < 300; f++)
        {
            dipped = camera.Frame(Plane(300f, -6f), 0f, Vector2.Zero, false, true, Aspect, 1f / 60f, out _, out _);
        }

        Assert.Equal(plain.Center.Y, dipped.Center.Y, 2);
    }

    /// <summary>The wreck's view pans at first as fast as the plane flew, then no faster than 25 m/s: a wreck that
    /// stands 200 m off the last view is reached in steps the eye can follow, and once there the view's middle keeps
    /// between 0.4 and 0.65 of the wreck's half height over the sea.</summary>
    [Fact]
    public void TheWrecksViewPansNoFasterThanItsCap()
    {
        Bounds box = Plane(500f, -1f);
        var camera = Over(new DivuvoPlaneCamera(), () => box);
        camera.Frame(Plane(300f, 45f), 0f, new Vector2(60f, 0f), true, false, Aspect, 1f / 60f, out _, out _);
        Bounds view = default;
        float half = 0f, lowest = float.MaxValue, highest = float.MinValue;
        for (int f = 0; f < 900; f++)
        {
            view = camera.Frame(box, 0f, new Vector2(60f, 0f), false, true, Aspect, 1f / 60f, out half, out _);
            // Once there: the last three seconds.
            if (f >= 720)
            {
                lowest = MathF.Min(lowest, view.Center.Y);
                highest = MathF.Max(highest, view.Center.Y);
            }
        }

        Assert.InRange(camera.Wreck.PanMax, 1f, DivuvoPlaneWreckSubject.PanCap + 0.01f);
        Assert.Equal(500f, view.Center.X, 1);
        Assert.InRange(lowest, (0.4f * half) - 0.01f, (0.65f * half) + 0.01f);
        Assert.InRange(highest, (0.4f * half) - 0.01f, (0.65f * half) + 0.01f);
    }

    /// <summary>The span along the sea the wreck's view holds the wreck and the people afloat both within.</summary>
    private static float BothSpan => 1.6f * DivuvoPlaneCamera.BaseHalfHeight(Aspect) * Aspect * DivuvoPlaneCamera.WreckShare;

    public static TheoryData<string, bool, float, float, bool, float, bool> WreckPeopleCases => new()
    {
        // name, all out, wreck's main piece top y (sea at 0), people afloat at (NaN none), on people, view x, both
        { "passengers still aboard: the wreck", false, 2f, 900f, false, 300f, false },
        { "all out but none afloat: the wreck", true, 2f, float.NaN, false, 300f, false },
        { "all out, afloat far off: the people", true, 2f, 300f + (1.2f * BothSpan), true, 300f + (1.2f * BothSpan), false },
        { "all out, afloat near: half way between", true, 2f, 300f + (0.5f * BothSpan), true, 300f + (0.25f * BothSpan), true },
        { "the wreck under the sea: the people alone", false, -3.5f, 300f + (0.5f * BothSpan), true, 300f + (0.5f * BothSpan), false },
        { "a wreck with a quarter of its points at the surface is not under", false, -1.5f, 300f + (0.5f * BothSpan), false, 300f, false },
    };

    [Theory]
    [MemberData(nameof(WreckPeopleCases))]
    public void TheWreckCameraGoesToThePeopleAfloatOnceAllAreOutOrTheWreckIsUnder(string name, bool allOut, float top, float people, bool onPeople,
        float x, bool both)
    {
        var wreck = new Bounds(new Vector3(300f, top - 3f, 0f), new Vector3(19f, 3f, 0.5f));
        var camera = Over(new DivuvoPlaneCamera
        {
            PeopleAllOut = () => allOut,
            PeopleAfloat = (out float at, out float sea, out int count) =>
            {
                (at, sea, count) = (people, 0f, float.IsNaN(people) ? 2 : 5);
                return !float.IsNaN(people);
            },
        }, () => wreck);
        Bounds view = default;
        camera.Frame(Plane(290f, 45f), 0f, new Vector2(67f, 0f), true, false, Aspect, 1f / 60f, out _, out _);
        for (int f = 0; f < 600; f++)
        {
            view = camera.Frame(wreck, 0f, Vector2.Zero, false, true, Aspect, 1f / 60f, out _, out _);
        }

        Assert.True(onPeople == camera.WreckOnPeople, name);
        Assert.True(both == camera.WreckBoth, name);
        Assert.Equal(top < -DivuvoPlaneCamera.WreckUnderDepth, camera.WreckUnder);
        Assert.Equal(x, view.Center.X, 1);
    }

    [Fact]
    public void TheViewHoldsWreckAndPeopleTogetherUntilTheyDriftWellApartAndThenKeepsToThePeople()
    {
        float people = 300f + (0.85f * BothSpan);
        Bounds wreckBox = Plane(300f, -1f);
        var camera = Over(new DivuvoPlaneCamera
        {
            PeopleAllOut = () => true,
            PeopleAfloat = (out float at, out float sea, out int count) =>
            {
                (at, sea, count) = (people, 0f, 3);
                return true;
            },
        }, () => wreckBox);
        bool Both(float at)
        {
            people = at;
            camera.Frame(Plane(300f, -1f), 0f, Vector2.Zero, false, true, Aspect, 1f / 60f, out _, out _);
            return camera.WreckBoth;
        }

        // On within 0.9 of the span, kept on out to 1.15 of it, off beyond, and on again only back within 0.9.
        Assert.Equal([true, true, true, false, false, true], new[] { 0.85f, 1f, 1.14f, 1.16f, 1f, 0.89f }.Select(k => Both(300f + (k * BothSpan))));
        // Up against the water: the view's middle sits 0.4 of its half height over the sea at the people.
        Bounds view = default;
        wreckBox = Plane(300f, 8f);
        for (int f = 0; f < 300; f++)
        {
            view = camera.Frame(wreckBox, 0f, Vector2.Zero, false, true, Aspect, 1f / 60f, out _, out _);
        }

        Assert.Equal(0.4f * DivuvoPlaneCamera.WreckShare * DivuvoPlaneCamera.BaseHalfHeight(Aspect), view.Center.Y, 3);
    }

    /// <summary>A lever order up breathes the view out toward 12 % wider and back as the kick fades; an order down
    /// draws it in only by a touch; both are gone a few seconds later.</summary>
    [Theory]
    [InlineData(true, 0.07f, 0.12f)]
    [InlineData(false, -0.015f, -0.005f)]
    public void ALeverOrderBreathesTheViewOutAndBack(bool up, float least, float most)
    {
        var camera = new DivuvoPlaneCamera();
        Bounds piece = Plane(0f, 300f);
        float half = 0f;
        for (int i = 0; i < 600; i++)
        {
            camera.Frame(piece, 0f, new Vector2(67f, 0f), true, false, Aspect, 1f / 60f, out half, out _);
        }

        float still = half, furthest = half;
        camera.LeverKick(up);
        for (int i = 0; i < 60; i++)
        {
            camera.Frame(piece, 0f, new Vector2(67f, 0f), true, false, Aspect, 1f / 60f, out half, out _);
            furthest = MathF.Abs(half - still) > MathF.Abs(furthest - still) ? half : furthest;
        }

        Assert.InRange(furthest / still - 1f, least, most);
        for (int i = 0; i < 360; i++)
        {
            camera.Frame(piece, 0f, new Vector2(67f, 0f), true, false, Aspect, 1f / 60f, out half, out _);
        }

        Assert.Equal(0f, camera.LeverBreath, 3);
        Assert.Equal(still, half, 2);
    }
}
