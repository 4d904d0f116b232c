using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Presentation.World;
using Divuvo.World;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation.World;

/// <summary>The volcano's moving pictures on their own clock, without a window (the particles run, nothing is drawn):
/// where embers may fall, what a landing bomb and a sea strike leave, what follows the ship and what the world sound
/// reads of them.</summary>
public sealed class VolcanoPicturesTests
{
    private static readonly Vector4 View = new(-100f, -20f, 200f, 120f);

    private static readonly DivuvoWorldVolcano Quiet = new()
    {
        FxResource = "Worlds/Volcano/fx", Embers = new DivuvoWorldEmbers { FirstSeconds = float.PositiveInfinity },
    };

    private static DivuvoWorldVolcanoPictures Make(DivuvoWorldVolcano? volcano = null, uint seed = 7) =>
        new(null, volcano ?? new DivuvoWorldVolcano { FxResource = "Worlds/Volcano/fx" }, seed, shaders: null, resources: null);

    private static DivuvoWorldVolcanoPictures.Frame Frame(float seconds, Bounds? ship = null, ShipRenderVertex[]? points = null) => new()
    {
        Seconds = seconds, View = View, Surface = _ => 0f, HasShip = ship is not null, Ship = ship ?? default, Points = points,
        PointCount = points?.Length ?? 0, Scale = 1f,
    };

    private static void Run(DivuvoWorldVolcanoPictures pictures, float from, float to, Bounds? ship = null, ShipRenderVertex[]? points = null,
        Action? eachFrame = null)
    {
        for (float t = from; t <= to; t += 1f / 30f)
        {
            pictures.Present(Frame(t, ship, points));
            eachFrame?.Invoke();
        }
    }

    [Fact]
    public void AVolcanoWithoutItsRowOfSmallPicturesHasNoPictures()
    {
        var error = Assert.Throws<ArgumentException>(() => Make(new DivuvoWorldVolcano()));
        Assert.Equal("The volcano's pictures need its row of small pictures", error.Message);
    }

    // Timed embers rain into open water beside the ship: none while the ship fills the view, and one whose way down
    // would cross the ship is never drawn inside it.
    [Theory]
    [InlineData(0f, 20f, true)]
    [InlineData(0f, 200f, false)]
    public void TimedEmbersFallIntoOpenWaterBesideTheShipNeverOntoIt(float centre, float halfLength, bool fall)
    {
        DivuvoWorldVolcanoPictures pictures = Make();
        var ship = new Bounds(new Vector3(centre, 5f, 0f), new Vector3(halfLength, 8f, 1f));
        Run(pictures, 0f, 30f, ship, eachFrame: () => Assert.Equal(0, pictures.EmbersWithdrawn));
        Assert.Equal(fall, pictures.EmbersFallen > 0);
        Assert.Equal(0, pictures.EmbersWithdrawn);
    }

    [Fact]
    public void ABigBombThatLandsFlashesRaisesAColumnAndHissesAndTheWorldSoundHearsItsSteam()
    {
        // No timed embers: their hisses would mix with the bomb's.
        DivuvoWorldVolcanoPictures pictures = Make(Quiet);
        Assert.True(pictures.LaunchBigBomb(new Vector2(40f, 90f), new Vector2(20f, 0f), 1f, 1f, 11f, 60f));
        pictures.Present(Frame(1.5f));
        Assert.Equal(1, pictures.LastBigBombs);
        Assert.Equal(0, pictures.LastPuffs);
        int most = 0;
        Run(pictures, 2f, 8f, eachFrame: () => most = Math.Max(most, pictures.LastPuffs));
        Assert.Equal(1, pictures.BigBombsFallen);
        Assert.Equal(0, pictures.LastBigBombs);
        Assert.Equal(10, most);
        // The steam is gone within its longest life (3.2 s) and the hiss's stagger.
        Assert.Equal(0, pictures.LastPuffs);
    }

    [Fact]
    public void ASeaStrikeHissesWhenTheRockMeetsTheSeaNotBefore()
    {
        DivuvoWorldVolcanoPictures pictures = Make(Quiet);
        pictures.ImpactAt(15f, 2f);
        Run(pictures, 0f, 1.95f, eachFrame: () => Assert.Equal(0, pictures.LastPuffs));
        int most = 0;
        Run(pictures, 2f, 3f, eachFrame: () => most = Math.Max(most, pictures.LastPuffs));
        Assert.Equal(8, most);
    }

    [Fact]
    public void ADeckEmberFollowsItsShipPointAndVanishesWithIt()
    {
        DivuvoWorldVolcanoPictures pictures = Make();
        ShipRenderVertex[] points = [new() { X = 5f, Y = 4f }, new() { X = 9f, Y = 4f }];
        Assert.True(pictures.LaunchDeckEmber(new Vector2(30f, 80f), 1, 0f, 1f, 2.6f, 16f));
        pictures.Present(Frame(0.5f, points: points));
        Assert.Equal(1, pictures.LastDeckEmbers);
        // It lands where the point has moved to, and glows there.
        points[1].X = 12f;
        pictures.Present(Frame(1.1f, points: points));
        Assert.Equal(1, pictures.DeckEmbersLanded);
        pictures.Present(Frame(1.2f, points: points));
        Assert.Equal(1, pictures.LastDeckEmbers);
        // The point is gone (a broken ship): the ember goes at once.
        pictures.Present(Frame(1.3f, points: points[..1]));
        Assert.Equal(0, pictures.LastDeckEmbers);
        pictures.Present(Frame(1.35f, points: points));
        Assert.Equal(0, pictures.LastDeckEmbers);
    }

    [Fact]
    public void TheSameSeedDrawsTheSameShowAndAResetStartsItAgain()
    {
        DivuvoWorldVolcanoPictures a = Make(seed: 11), b = Make(seed: 11);
        var ship = new Bounds(new Vector3(0f, 5f, 0f), new Vector3(20f, 8f, 1f));
        a.Burst(6);
        b.Burst(6);
        Run(a, 0f, 12f, ship);
        Run(b, 0f, 12f, ship);
        Assert.Equal(a.EmbersFallen, b.EmbersFallen);
        Assert.True(a.EmbersFallen >= 6, "the burst's embers did not come down: " + a.EmbersFallen);
        a.Reset(11);
        Assert.Equal(0, a.EmbersFallen);
    }

    [Fact]
    public void ARecentreMovesTheBombsInTheAirWithTheWorld()
    {
        DivuvoWorldVolcanoPictures pictures = Make();
        Assert.True(pictures.LaunchBigBomb(new Vector2(40f, 90f), new Vector2(20f, 0f), 0f, 2f, 11f, 60f));
        pictures.Rebase(-300f);
        Assert.Equal([new Vector2(-280f, 0f)], pictures.TargetsInAir);
    }
}
