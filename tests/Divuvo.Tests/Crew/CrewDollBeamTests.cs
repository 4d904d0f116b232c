using System.Numerics;
using Divuvo.Crew;
using Divuvo.Engine.Graphics;
using Divuvo.Host;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Crew;

/// <summary>The saucer's beam: a doll in its column is lifted and taken in at the mouth, one beside the column is
/// left alone, one the beam lets go of falls; on the galleon the saucer held over the deck takes some of the crew.</summary>
[Collection("ShipDataStatics")]
public sealed class CrewDollBeamTests
{
    private static readonly Color32 White = new(255, 255, 255, 255);

    public static TheoryData<string, float, int, bool, bool> Dolls => new()
    {
        // name, the doll's x off the beam's middle, seconds the beam is on, taken in, falling at the end
        { "in the column, long enough", 0.5f, 6, true, false },
        { "beside the column", 4f, 6, false, true },
        { "let go half way up", 0f, 1, false, true },
    };

    [Theory]
    [MemberData(nameof(Dolls))]
    public void TheBeamLiftsADollInItsColumnAndTakesItInAtTheMouth(string name, float off, int seconds, bool taken, bool falling)
    {
        var world = new DivuvoCrewDollWorld(4);
        var inputs = new DivuvoCrewDollInputs();
        inputs.SetSea([new Vector2(-50f, -40f), new Vector2(50f, -40f)]);
        Assert.True(world.SpawnAt(new Vector2(off, 0f), Vector2.Zero, White));
        var mouth = new Vector2(0f, 16f);
        bool held = false;
        float lastY = 0f, fall = 0f;
        for (int frame = 0; frame < 60 * 8 && world.Count > 0; frame++)
        {
            if (frame < 60 * seconds)
            {
                inputs.SetBeam(mouth, Vector2.Zero, 2f, 1f);
            }

            lastY = world.DollAt(0).Chest.Y;
            world.Step(1f / 60f, inputs);
            inputs.BeginFrame();
            held |= world.BeamedNow > 0;
            fall = world.Count > 0 ? world.DollAt(0).Chest.Y - lastY : 0f;
        }

        Assert.True(taken == (world.Abducted == 1), $"{name}: abducted {world.Abducted}");
        Assert.True(taken == (world.Count == 0), $"{name}: dolls {world.Count}");
        Assert.True(held == (off < 2f), $"{name}: held {held}");
        Assert.True(falling == (fall < 0f), $"{name}: moved {fall} in the last frame");
    }

    [Fact]
    public void BadBeamsAreNone()
    {
        var inputs = new DivuvoCrewDollInputs();
        inputs.SetBeam(new Vector2(float.NaN, 0f), Vector2.Zero, 2f, 1f);
        Assert.Equal(0f, inputs.Beam.Level);
        inputs.SetBeam(Vector2.Zero, Vector2.Zero, 0f, 1f);
        Assert.Equal(0f, inputs.Beam.Level);
        inputs.SetBeam(new Vector2(0f, 9f), Vector2.Zero, 2f, 3f);
        Assert.Equal(1f, inputs.Beam.Level);
        inputs.BeginFrame();
        Assert.Equal(0f, inputs.Beam.Level);
    }

    [Fact]
    public void TheSaucerHeldOverTheGalleonsDeckTakesSomeOfItsCrew()
    {
        using var harness = new HostHarness(frameSliced: false);
        DivuvoHost host = harness.Host;
        host.SelectShip("galleon-675ff062ff");
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        harness.RunUntil(() => host.CrewDollWorld is { Count: > 0 } crew && crew.OnDeck == crew.Count, "the crew standing on the decks");
        DivuvoCrewDollWorld world = host.CrewDollWorld!;
        DivuvoCrewDollDeck deck = world.Deck;
        int open = Enumerable.Range(0, deck.LaneCount).Where(l => !deck.LaneAt(l).Interior).OrderByDescending(l => deck.LaneAt(l).Count).First();
        // Over the middle of the longest open deck, where the crew walks.
        Assert.True(deck.Evaluate(open, deck.LaneAt(open).Count / 2, out Vector2 middle, out _, out _));
        Assert.NotNull(host.Ufo.EnsureVfx());
        host.Ufo.HoldOver(middle);
        int mostBeamed = 0;
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            harness.App.RunFrame();
            mostBeamed = Math.Max(mostBeamed, world.BeamedNow);
            if (frame % 30 == 0)
            {
                // The crew walks into the column and off the deck into it.
                host.Ufo.HoldOver(middle);
            }
        }

        string stats = DivuvoCrewDollsFeature.StatsLine(world) + " abducted=" + world.Abducted;
        Assert.True(mostBeamed > 0, "nobody was in the beam: " + stats);
        Assert.True(world.Abducted > 0, "the beam took nobody: " + stats);
    }
}
