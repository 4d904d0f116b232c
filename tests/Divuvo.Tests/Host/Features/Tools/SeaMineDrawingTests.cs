using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Host;
using Divuvo.Tests.Native.Sessions;
using Divuvo.Tools.Explosives;
using Divuvo.Tools.SeaMines;
using Divuvo.Presentation;

namespace Divuvo.Tests.Host;

/// <summary>The sea mines' pictures and their alarm over a threatened deck: the mine cell of their own atlas, the
/// alarm's choice of mine and its marks, and the deck points found on a real hull.</summary>
[Collection("ShipDataStatics")]
public sealed class SeaMineDrawingTests
{
    public static TheoryData<string, int, int, bool> AtlasPixels => new()
    {
        // name, pixel x, y of the 512 × 512 atlas (row 0 at the bottom), opaque
        { "the mine's ball", 128, 384, true },
        { "the corner of the mine's cell", 4, 260, false },
        { "a horn's knob up and to the left", 128 - (int)(0.9f * 128 * 0.408f), 384 + (int)(0.9f * 128 * 0.913f), true },
        { "the lug under the ball", 128, 384 - (int)(0.9f * 128) + 9, true },
        { "the hole of a chain link", 64, 192, false },
        { "the rim of a chain link", 64 + 37, 192, true },
        { "the bar of a link seen edge on", 192, 192, true },
        { "the foot of a lamp ray", 320, 136, true },
        { "beside a lamp ray", 372, 192, false },
    };

    [Theory]
    [MemberData(nameof(AtlasPixels))]
    public void TheMineAtlasHoldsTheMineItsLinksAndItsRays(string _, int x, int y, bool opaque)
    {
        var pixels = new Color32[DivuvoSeaMineArt.TexturePixelCount];
        DivuvoSeaMineArt.FillPixels(pixels);
        Color32 p = pixels[y * DivuvoSeaMineArt.TextureSize + x];
        Assert.True(opaque ? p.A > 200 : p.A < 20, $"alpha {p.A} at ({x}, {y})");
    }

    [Fact]
    public void TheMineBallIsDarkSteelAndAMinesQuadHoldsItsLampAndLug()
    {
        var pixels = new Color32[DivuvoSeaMineArt.TexturePixelCount];
        DivuvoSeaMineArt.FillPixels(pixels);
        // Below the lit upper left, the ball is a dark steel, never the white that the light colour would show.
        Color32 ball = pixels[(384 - 40) * 512 + 128 + 30];
        Assert.True(ball.R < 110 && ball.G < 110 && ball.B < 120, $"{ball}");

        using var vfx = new DivuvoSeaMineVfx(null);
        vfx.Begin();
        vfx.AddMine(new Vector2(10f, 0f), 5f, 0f, new Color32(255, 255, 255, 255));
        ReadOnlySpan<DivuvoToolQuadLayer.Vertex> corners = vfx.Mines.Vertices;
        Assert.Equal((10f - 7.5f, 7.5f), (corners[0].Position.X, corners[2].Position.Y));
        Assert.True(vfx.HasArt);
    }

    public static TheoryData<string, int, bool, float, float, bool> Alarms => new()
    {
        // name, state (a DivuvoSeaMines.SeaMineState), near a hull, sink, distance in x from its deck point, alarmed
        { "an armed mine near a hull", (int)DivuvoSeaMines.SeaMineState.Armed, true, 0f, 12f, true },
        { "an armed mine not near", (int)DivuvoSeaMines.SeaMineState.Armed, false, 0f, 12f, false },
        { "a touched mine", (int)DivuvoSeaMines.SeaMineState.Touched, false, 0f, 39f, true },
        { "a touched mine 40 m off its deck", (int)DivuvoSeaMines.SeaMineState.Touched, false, 0f, 40f, false },
        { "a sunk mine", (int)DivuvoSeaMines.SeaMineState.Touched, true, 20f, 5f, false },
        { "a chained mine", (int)DivuvoSeaMines.SeaMineState.Chained, true, 0f, 5f, false },
    };

    [Theory]
    [MemberData(nameof(Alarms))]
    public void TheAlarmShowsOverTheDeckOfASurfaceMineAboutToGoOff(string _, int code, bool near, float sink, float off, bool alarmed)
    {
        var state = (DivuvoSeaMines.SeaMineState)code;
        using var harness = Running(out DivuvoHost host);
        host.ToolHullPoints(0, out Vector2[] points, out bool[] hullMembers);
        var deck = new Vector2(points[0].X, points[0].Y);
        host.SeaMines.DeckAt = host.SeaMines.Clock;
        host.SeaMines.Mines[3] = new DivuvoSeaMines.SeaMine
        {
            State = state, Near = near, Sink = sink, At = deck + new Vector2(off, -8f), X = deck.X + off, DeckKnown = true, Deck = deck, Ship = -1, Vertex = -1,
        };

        Assert.Equal(alarmed ? 3 : -1, host.SeaMines.SeaMineAlarmed());
        if (!alarmed)
        {
            return;
        }

        using var vfx = new DivuvoSeaMineVfx(null);
        vfx.Begin();
        DivuvoSeaMines.DrawSeaMineAlarm(vfx, host.SeaMines.Mines[3], 0f);
        ReadOnlySpan<DivuvoToolQuadLayer.Vertex> glow = vfx.Glow.Vertices;
        // Three marks of a bar and a dot, outlined then coloured, all over the deck.
        Assert.Equal(12, vfx.Glow.Used);
        Color32 colour = glow[4 * 6].Colour;
        Assert.Equal(state == DivuvoSeaMines.SeaMineState.Touched ? new Color32(255, 70, 48, 255) : new Color32(255, 226, 90, 255), colour);
        for (int v = 0; v < glow.Length; v++)
        {
            Assert.InRange(glow[v].Position.Y, deck.Y + 3f, deck.Y + 14f);
        }
    }

    [Theory]
    [InlineData(false, 18)]
    [InlineData(true, 8)]
    public void AScrapedMineThrowsItsSparksFromTheSideThatFacesTheHull(bool low, int sparks)
    {
        var centre = new Vector2(40f, 0f);
        var mine = new DivuvoSeaMines.SeaMine { State = DivuvoSeaMines.SeaMineState.Touched, At = centre, Age = 0.05f, Seed = 0.3f, Ship = 0, Vertex = 7, Hull = centre + new Vector2(-9f, 0f) };
        using var vfx = new DivuvoSeaMineVfx(null);
        vfx.Begin();

        DivuvoSeaMines.DrawSeaMineScrape(vfx, mine, centre, 5f, low);

        // The sparks, then the hot glow and its core on the hull side of the mine (1.35 radii toward the hull); the
        // sparks fly off from there and stay, on the whole, on that side.
        Assert.Equal(sparks + 2, vfx.Glow.Used);
        DivuvoToolQuadLayer.Vertex[] glow = vfx.Glow.Vertices.ToArray();
        float Middle(int q) => (glow[4 * q].Position.X + glow[4 * q + 2].Position.X) / 2f;
        float start = centre.X - 1.35f * 5f;
        Assert.Equal(start, Middle(sparks), 3);
        Assert.Equal(start, Middle(sparks + 1), 3);
        float mean = Enumerable.Range(0, sparks).Average(Middle);
        Assert.True(mean < centre.X, $"the sparks' middle lies at x {mean:0.0}, the mine at {centre.X}, its hull side at {start:0.0}");
    }

    [Fact]
    public void AMineBesideTheShipFindsItsDeckPointOnTheHullAndOneFarOutFindsNone()
    {
        using var harness = Running(out DivuvoHost host);
        host.SeaMines.SenseSeaMineHulls();
        Assert.True(host.SeaMines.Box(0).Known);
        Vector2 min = host.SeaMines.Box(0).Min, max = host.SeaMines.Box(0).Max;
        float sea = host.TryGetToolSeaY(max.X + 10f, out float y) ? y : 0f;

        Assert.True(host.SeaMines.TrySeaMineDeck(new Vector2(max.X + 10f, sea), out Vector2 deck));
        // Straight up from the mine but 3 m inside the box, on the hull point of that column.
        Assert.InRange(deck.X, max.X - 3f - 1.2f, max.X - 3f + 1.2f);
        Assert.InRange(deck.Y, min.Y, max.Y);

        Assert.False(host.SeaMines.TrySeaMineDeck(new Vector2(max.X + 60f, sea), out _));
    }

    private static HostHarness Running(out DivuvoHost host)
    {
        var harness = new HostHarness(frameSliced: false);
        host = harness.Host;
        host.SelectShip(NativeTestData.SmallestShipId);
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        harness.RunUntilSettled();
        host.SeaMines.EnsureSeaMineVfx();
        return harness;
    }
}
