using System.Numerics;
using Divuvo.Plane;
using Divuvo.Plane.Sky.Squall;
using static Divuvo.Plane.Sky.Squall.DivuvoPlaneSquallLayout;

namespace Divuvo.Tests.Plane.Sky;

/// <summary>The squall that signs a gust: where its front comes in, when it meets the plane, how it fades, what it
/// lays, and which atlas pictures it is drawn with when the layout is short of some.</summary>
public sealed class PlaneSquallTests
{
    private const float View = 200f;

    private static readonly string s_layout = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "PlaneSky", "clouds_layout.json"));

    private static DivuvoPlaneSquall Begun(float sign, float cameraMinusPlane = 0f)
    {
        var squall = new DivuvoPlaneSquall();
        squall.Begin(sign, View, 1000f + cameraMinusPlane, 1000f, 60f, 12345);
        return squall;
    }

    public static TheoryData<string, float, float, float> Fronts => new()
    {
        // name, sign length (s), camera x minus plane x (m), the front's offset ahead of the plane (m)
        { "centred: 85 % across the view", 2.2f, 0f, 0.35f * View },
        { "the plane led by a sixth of the view", 2.2f, View / 6f, (0.35f * View) + (View / 6f) },
        { "the plane far right of the camera: a fifth of a view ahead", 2.2f, -150f, 0.2f * View },
    };

    [Theory]
    [MemberData(nameof(Fronts))]
    public void TheFrontComesInAheadOfThePlaneAndMeetsItAsTheSignEnds(string name, float sign, float cameraMinusPlane, float offset)
    {
        DivuvoPlaneSquall squall = Begun(sign, cameraMinusPlane);
        Assert.True(MathF.Abs(squall.Offset - offset) < 1e-3f, $"{name}: the front starts {squall.Offset} m ahead, not {offset}");
        Assert.Equal(60f + DivuvoPlaneSquall.BaseOverPlane, squall.Base);
        for (int i = 0; i < 100; i++)
        {
            squall.Step(sign / 100f, 1000f, null);
        }

        Assert.True(MathF.Abs(squall.Offset) < 0.01f * offset, $"{name}: the front lies {squall.Offset} m from the plane when the sign ends");
    }

    [Fact]
    public void ASignShorterThanHalfASecondStillTakesHalfASecond()
    {
        DivuvoPlaneSquall squall = Begun(0.2f);
        Assert.Equal(0.5f, squall.Length);
        squall.Step(0.25f, 1000f, null);
        Assert.True(MathF.Abs(squall.Offset - (0.5f * 0.35f * View)) < 0.01f, $"half way at 0.25 s: {squall.Offset}");
    }

    public static TheoryData<string, bool, float?, float, float> Fades => new()
    {
        // name, gave way (else passed), camera x (null: none), seconds after the sign's end it is still on, and gone by
        { "gave way: gone within 0.8 s wherever it is", true, 1000f, 0.75f, 0.85f },
        { "passed, no camera: fades from 5.3 s after the sign over 0.6 s", false, null, 5.3f + 0.55f, 5.3f + 0.65f },
        // Its rear edge moves back 35 m/s (70 m in the 2 s sign); the squall is gone once the point 0.4 W right of it
        // reaches the view's left edge, 0.5 W left of the camera (here over the plane).
        { "passed: gone at the view's left edge", false, 1000f, (0.9f * View / 35f) - 0.05f, (0.9f * View / 35f) + 0.05f },
    };

    [Theory]
    [MemberData(nameof(Fades))]
    public void ASquallFadesAsItsSignGaveWayOrAsItPassedOnBehindThePlane(string name, bool gaveWay, float? camera, float stillOn, float gone)
    {
        DivuvoPlaneSquall squall = Begun(2f);
        const float dt = 0.01f;
        for (int i = 0; i < 200; i++)
        {
            squall.Step(dt, 1000f, camera);
        }

        if (gaveWay)
        {
            squall.GiveWay();
        }
        else
        {
            squall.Pass();
        }

        for (float t = dt; t < gone; t += dt)
        {
            squall.Step(dt, 1000f, camera);
            Assert.True(squall.On || t >= stillOn, $"{name}: gone already {t:0.00} s after the sign");
        }

        Assert.False(squall.On, $"{name}: still on {gone:0.00} s after the sign, leave {squall.Leave}");
    }

    [Fact]
    public void ItLaysNothingWhileItHasNoCoverAndEveryQuadOnceFadedIn()
    {
        Assert.True(TryPick(Parse(s_layout), out var pictures, out _));
        var q = new PlaneQuadList(DivuvoPlaneSquall.QuadsMost);
        DivuvoPlaneSquall squall = Begun(2f);
        squall.UsePictures(pictures);
        Assert.Equal(0, squall.Lay(q, 1000f, Vector4.One, 1f));
        squall.Step(1f, 1000f, 1000f);
        q.Begin();
        // The streaks just starting their fall (and those under the base) cover nothing yet; most do.
        int laid = squall.Lay(q, 1000f, Vector4.One, 1f);
        Assert.InRange(laid, 3 + 3 + (DivuvoPlaneSquall.Streaks * 3 / 4), DivuvoPlaneSquall.QuadsMost);
        Assert.Equal(0, q.Dropped);

        var off = new DivuvoPlaneSquall();
        off.UsePictures(pictures);
        Assert.Equal(0, off.Lay(q, 1000f, Vector4.One, 1f));
    }

    [Fact]
    public void AtNightTheCloudsDarkenToMoonlightWhileTheRainStillShows()
    {
        Assert.True(TryPick(Parse(s_layout), out var pictures, out _));
        PlaneQuad[] Laid(float glow)
        {
            var q = new PlaneQuadList(DivuvoPlaneSquall.QuadsMost);
            DivuvoPlaneSquall squall = Begun(2f);
            squall.UsePictures(pictures);
            squall.Step(1.5f, 1000f, 1000f);
            squall.Lay(q, 1000f, DivuvoPlaneSquall.CloudLight(glow), glow);
            return q.Quads.ToArray();
        }

        PlaneQuad[] day = Laid(1f), night = Laid(0f);
        Assert.Equal(day.Length, night.Length);
        // The last three quads are the cloud body: by night it is the slate-tinted moonlight, far darker than by day.
        int Sum(PlaneQuad p) => p.Tint.R + p.Tint.G + p.Tint.B;
        Assert.True(Sum(night[^1]) < 0.45f * Sum(day[^1]), $"the night's cloud {night[^1].Tint} against the day's {day[^1].Tint}");
        Assert.True(night[^1].Tint.B > night[^1].Tint.R, $"the night's cloud {night[^1].Tint} is not blue-grey");
        // A rain streak by night keeps at least two thirds of its day brightness (it is lit by what light there is).
        Assert.True(Sum(night[5]) >= 0.66f * Sum(day[5]), $"the night's rain {night[5].Tint} against the day's {day[5].Tint}");
        Assert.Equal(DivuvoPlaneSquall.CloudLight(1f), Vector4.One);
    }

    [Fact]
    public void ACoverAtOrUnderTheLeastAddsNoQuad()
    {
        var q = new PlaneQuadList(4);
        var rect = new SquallRect(Wisp, 1f, 1f, 0f, 0f, 1f, 1f);
        DivuvoPlaneSquall.Quad(q, rect, Vector2.Zero, Vector2.UnitX, 1f, 1f, default, DivuvoPlaneSquall.LeastCover, false);
        Assert.Equal(0, q.Count);
        DivuvoPlaneSquall.Quad(q, rect, Vector2.Zero, Vector2.UnitX, 1f, 1f, default, 0.005f, false);
        Assert.Equal(1, q.Count);
        Assert.Equal(1, q.Quads[0].Tint.A);
    }

    private static SquallRect R(int kind, float w = 10f, float h = 5f, float u0 = 0f) => new(kind, w, h, u0, 0f, u0 + 0.1f, 0.1f);

    public static TheoryData<string, SquallRect[], string?, string?, string?, string?> Layouts => new()
    {
        // name, layout, then the u0 of the roll, top A, top B and wisp picked (null: no squall)
        { "the committed layout", Parse(s_layout), "long 2", "medium 2", "medium 3", "wisp 5" },
        {
            "one medium serves the roll and both tops", [R(Medium, u0: 0.1f), R(Large, u0: 0.2f), R(Wisp, u0: 0.3f)],
            "medium 1", "medium 1", "medium 1", "wisp 1"
        },
        {
            "no medium: the large one for both tops", [R(Long, u0: 0.1f), R(Large, u0: 0.2f), R(Wisp, u0: 0.3f)],
            "long 1", "large 1", "large 1", "wisp 1"
        },
        {
            "one wisp only serves the veils and streaks", [R(Long, u0: 0.1f), R(Long, u0: 0.2f), R(Medium, u0: 0.3f), R(Medium, u0: 0.4f), R(Wisp, u0: 0.5f)],
            "long 2", "medium 2", "medium 2", "wisp 1"
        },
        { "pictures of no size count for nothing", [R(Long, w: 0f), R(Medium, h: 0f), R(Large, w: 0f), R(Wisp)], null, null, null, null },
        { "no wisp", [R(Long), R(Long), R(Medium), R(Medium)], null, null, null, null },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void TheSquallsPicturesFallBackWhenTheLayoutIsShortOfThem(string name, SquallRect[] layout, string? roll, string? topA, string? topB, string? wisp)
    {
        bool ok = TryPick(layout, out var p, out string why);
        Assert.True(ok == (roll is not null), $"{name}: picked {ok} ({why})");
        if (!ok)
        {
            Assert.Equal("the sky's atlas has no roll or wisp", why);
            return;
        }

        string Name(SquallRect r) => (r.Kind switch { Long => "long", Medium => "medium", Large => "large", _ => "wisp" }) + " "
            + (Array.FindAll(layout, x => x.Kind == r.Kind).ToList().IndexOf(r) + 1);
        Assert.Equal((roll, topA, topB, wisp), (Name(p.Roll), Name(p.TopA), Name(p.TopB), Name(p.Wisp)));
    }

    [Fact]
    public void TheCommittedLayoutNamesThePaintedAtlasesPicturesHalfATexelIn()
    {
        SquallRect[] layout = Parse(s_layout);
        Assert.Equal(DivuvoPlaneSquallArt.Pictures.Length, layout.Length);
        const float s = DivuvoPlaneSquallArt.Size;
        for (int i = 0; i < layout.Length; i++)
        {
            (int kind, int x, int y, int w, int h) = DivuvoPlaneSquallArt.Pictures[i];
            SquallRect r = layout[i];
            Assert.True(r.Kind == kind && r.W == w && r.H == h, $"picture {i}: {r}");
            Assert.True(MathF.Abs(r.U0 - ((x + 0.5f) / s)) < 1e-5f && MathF.Abs(r.V1 - ((y + h - 0.5f) / s)) < 1e-5f, $"picture {i}: {r}");
        }

        // Every picture has paint in it.
        byte[] pixels = DivuvoPlaneSquallArt.Paint();
        foreach ((_, int x, int y, int w, int h) in DivuvoPlaneSquallArt.Pictures)
        {
            int at = (((y + (h / 2)) * DivuvoPlaneSquallArt.Size) + x + (w / 2)) * 4;
            Assert.True(pixels[at + 3] > 64, $"the picture at {x},{y} is empty in its middle");
        }
    }
}
