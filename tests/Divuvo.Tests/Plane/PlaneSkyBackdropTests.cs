using System.Numerics;
using Divuvo.Framing;
using Divuvo.Plane;

namespace Divuvo.Tests.Plane;

/// <summary>The plane's sky: each flight's mood and character dealt from its number, the colour deepening with height,
/// stars by night or in the thin air, the moon by night, a storm greying it all.</summary>
public sealed class PlaneSkyBackdropTests
{
    [Theory]
    [InlineData(-1, 0, 0)]
    [InlineData(0, 0, 0)]
    [InlineData(1, 1, 1)] // the first flight: golden, warm light
    [InlineData(3, 1, 3)]
    [InlineData(7, 2, 4)]
    [InlineData(10, 1, 2)]
    [InlineData(14, 2, 0)]
    public void EachFlightIsDealtItsMoodAndCharacterFromItsNumber(int flight, int mood, int character)
    {
        Assert.Equal(mood, DivuvoPlaneSkyBackdrop.MoodOfRound(flight));
        Assert.Equal(character, DivuvoPlaneSkyBackdrop.CharacterOfRound(flight));
    }

    [Fact]
    public void OverManyFlightsTheMoodsAndCharactersComeInTheirShares()
    {
        var moods = new int[3];
        var characters = new int[5];
        for (int flight = 2; flight < 20002; flight++)
        {
            moods[DivuvoPlaneSkyBackdrop.MoodOfRound(flight)]++;
            characters[DivuvoPlaneSkyBackdrop.CharacterOfRound(flight)]++;
        }

        float[] moodShares = [0.6f, 0.25f, 0.15f], characterShares = [0.3f, 0.2f, 0.2f, 0.15f, 0.15f];
        for (int i = 0; i < 3; i++)
        {
            Assert.InRange(moods[i] / 20000f, moodShares[i] - 0.03f, moodShares[i] + 0.03f);
        }

        for (int i = 0; i < 5; i++)
        {
            Assert.InRange(characters[i] / 20000f, characterShares[i] - 0.03f, characterShares[i] + 0.03f);
        }
    }

    [Fact]
    public void TheSkyDeepensWithHeightAndDarkensByNight()
    {
        var clear = DivuvoPlaneSkyBackdrop.Clear;
        float Bright(Vector3 c) => c.X + c.Y + c.Z;
        Vector3 sea = DivuvoPlaneSkyBackdrop.ColourAt(1f, 45f, clear, 1f);
        Vector3 airliners = DivuvoPlaneSkyBackdrop.ColourAt(1f, 300f, clear, 1f);
        Vector3 edge = DivuvoPlaneSkyBackdrop.ColourAt(1f, 585f, clear, 1f);
        Assert.True(Bright(sea) > Bright(airliners) && Bright(airliners) > Bright(edge), $"{sea} {airliners} {edge}");
        // Still a blue overhead at the edge, darker than the horizon seen from there.
        Assert.True(edge.Z > edge.X && edge.Z > edge.Y);
        Assert.True(Bright(DivuvoPlaneSkyBackdrop.ColourAt(0f, 585f, clear, 1f)) > Bright(edge));
        // Night takes most of the light at every height.
        Assert.True(Bright(DivuvoPlaneSkyBackdrop.ColourAt(1f, 45f, clear, 0f)) < 0.35f * Bright(sea));
        // Low over the sea the game's own sky shows through; above the low deck the plane's sky covers it.
        Assert.Equal(0f, DivuvoPlaneSkyBackdrop.Cover(45f));
        Assert.Equal(1f, DivuvoPlaneSkyBackdrop.Cover(170f));
    }

    [Theory]
    [InlineData(45f, 1f, 0f, false, false)] // a day at sea: the game's own sky
    [InlineData(300f, 1f, 0f, false, false)] // by day in the airliners' band: no stars yet
    [InlineData(585f, 1f, 0f, true, false)] // by day at the edge of space the stars show
    [InlineData(300f, 0f, 0f, true, true)] // by night: stars and the moon
    [InlineData(300f, 0f, 1f, false, false)] // a storm's cloud hides them
    public void StarsShowByNightOrInTheThinAirAndTheMoonByNight(float y, float daylight, float storm, bool stars, bool moon)
    {
        var quads = new PlaneQuadList(DivuvoPlaneSkyBackdrop.Capacity);
        quads.Begin();
        int laid = DivuvoPlaneSkyBackdrop.LayNight(quads, new DivuvoCameraFraming(0f, y, 160f, 90f), y, daylight, storm, out bool moonLaid);
        Assert.Equal(stars, laid > 20);
        Assert.Equal(moon, moonLaid);
        Assert.Equal(0, quads.Dropped);
    }

    [Fact]
    public void TheStormGreysTheMoodAndABurstFlashesTheSkyAndFades()
    {
        var mood = DivuvoPlaneSkyBackdrop.Blend(DivuvoPlaneSkyBackdrop.Golden, DivuvoPlaneSkyBackdrop.Storm, 1f);
        Assert.Equal(DivuvoPlaneSkyBackdrop.Storm, mood);
        var half = DivuvoPlaneSkyBackdrop.Blend(DivuvoPlaneSkyBackdrop.Clear, DivuvoPlaneSkyBackdrop.Storm, 0.5f);
        Assert.Equal((DivuvoPlaneSkyBackdrop.Clear.Zenith + DivuvoPlaneSkyBackdrop.Storm.Zenith) / 2f, half.Zenith);

        var view = new DivuvoCameraFraming(0f, 300f, 160f, 90f);
        var quads = new PlaneQuadList(DivuvoPlaneSkyBackdrop.Capacity);
        quads.Begin();
        DivuvoPlaneSkyBackdrop.LayBands(quads, view, 300f, DivuvoPlaneSkyBackdrop.Clear, 1f, 0f);
        Assert.Equal(DivuvoPlaneSkyBackdrop.Bands, quads.Count);
        quads.Begin();
        DivuvoPlaneSkyBackdrop.LayBands(quads, view, 300f, DivuvoPlaneSkyBackdrop.Clear, 1f, 1f);
        Assert.Equal(DivuvoPlaneSkyBackdrop.Bands + 1, quads.Count);

        var sky = new DivuvoPlaneSkyBackdrop();
        sky.Flash(0.8f);
        Assert.Equal(0.8f, sky.FlashNow);
        for (int f = 0; f < 4; f++)
        {
            sky.Frame(false, 300f, 1, 1f, 0f, 0.05f, view, null!);
        }

        Assert.InRange(sky.FlashNow, 0.8f - (0.2f / DivuvoPlaneSkyBackdrop.FlashSeconds) - 0.01f, 0.8f - (0.2f / DivuvoPlaneSkyBackdrop.FlashSeconds) + 0.01f);
        for (int f = 0; f < 6; f++)
        {
            sky.Frame(false, 300f, 1, 1f, 0f, 0.05f, view, null!);
        }

        Assert.Equal(0f, sky.FlashNow);
    }

    [Fact]
    public void ADoorBurstsOnlyWhenThePlaneClimbsOutThroughADecksTop()
    {
        static int Fly(ref DivuvoPlaneSkyDoors doors, float from, float to, float vy, List<float>? at = null)
        {
            int bursts = 0;
            float last = float.NaN;
            for (float y = from; vy > 0f ? y <= to : y >= to; y += vy / 60f)
            {
                int b = doors.Step(y, last, vy, 1f / 60f, DivuvoPlaneCloudDecks.LowMistAt(y), DivuvoPlaneCloudDecks.IcyMistAt(y));
                if (b != 0)
                {
                    bursts = (bursts * 10) + b;
                    at?.Add(y);
                }

                last = y;
            }

            return bursts;
        }

        var doors = new DivuvoPlaneSkyDoors();
        var at = new List<float>();
        // A climb through both decks: the low deck's burst, then the icy deck's, each just above its layer's floor.
        Assert.Equal(12, Fly(ref doors, 45f, 300f, 10f, at));
        Assert.InRange(at[0], 145f, 147.5f);
        Assert.InRange(at[1], 263f, 265.5f);
        // Dipping into the deck and falling back out below, or cruising in it, bursts nothing.
        Assert.Equal(0, Fly(ref doors, 90f, 120f, 5f) + Fly(ref doors, 120f, 90f, -5f));
        Assert.Equal(0, Fly(ref doors, 300f, 230f, -8f));
        for (int i = 0; i < 600; i++)
        {
            float y = 230f + MathF.Sin(i * 0.05f), vy = 3f * MathF.Cos(i * 0.05f);
            Assert.Equal(0, doors.Step(y, 230f + MathF.Sin((i - 1) * 0.05f), vy, 1f / 60f, 0f, DivuvoPlaneCloudDecks.IcyMistAt(y)));
        }

        // Holding just under the low deck's top and bobbing across it bursts nothing either.
        for (int i = 0; i < 600; i++)
        {
            float y = 140f + (2f * MathF.Sin(i * 0.05f)), last = 140f + (2f * MathF.Sin((i - 1) * 0.05f));
            Assert.Equal(0, doors.Step(y, last, (y - last) * 60f, 1f / 60f, DivuvoPlaneCloudDecks.LowMistAt(y), 0f));
        }
    }
}
