using System.Numerics;
using Divuvo.Crew;
using Divuvo.Engine.Graphics;
using Divuvo.Plane;
using Divuvo.Tests.Crew;

namespace Divuvo.Tests.Plane;

/// <summary>What the airliner's passengers tell the rest of the game: where those afloat after a crash are (for the
/// wreck's camera), whether all of them have left their seats, who is outside the cabin in the air or deep under
/// the sea, and how big the seated ones are drawn through a camera.</summary>
public sealed class PlanePeopleReportsTests
{
    private const float Sea = 0f;

    /// <summary>The seated cabin of the crew tests high over a flat sea at <see cref="Sea"/>, and passengers put
    /// outside it: each at an x, its chest this far under the sea (negative: over it), in a state, alive or dead.</summary>
    private static (DivuvoCrewDollWorld World, DivuvoCrewDollInputs Inputs, int First) Outside(
        params (float X, float Under, DivuvoCrewDollState State, bool Dead)[] outside)
    {
        (DivuvoCrewDollWorld world, DivuvoCrewDollInputs inputs) = CrewDollCabinTests.Seated(CrewDollCabinTests.Fuselage(10f), Sea);
        int first = world.Count;
        foreach ((float x, float under, DivuvoCrewDollState state, bool dead) in outside)
        {
            Assert.True(world.SpawnAt(new Vector2(x, Sea - under - 1f), Vector2.Zero, new Color32(255, 255, 255, 255)));
            ref DivuvoCrewDollWorld.Doll d = ref world.DollToSet(world.Count - 1);
            d.State = state;
            d.Dead = dead;
            d.Chest = new Vector2(x, Sea - under);
            d.AirTime = 1.5f;
            d.WaterTime = 3.5f;
        }

        return (world, inputs, first);
    }

    private static DivuvoPlanePeople People() => new(() => true, seaAt: _ => Sea);

    private static readonly DivuvoCrewDollState Water = DivuvoCrewDollState.Water, Air = DivuvoCrewDollState.Air;

    public static TheoryData<string, (float, float, DivuvoCrewDollState, bool)[], bool, float, int> AfloatCases => new()
    {
        // name, passengers outside (x, chest under the sea, state, dead), a middle found, its x, passengers afloat
        { "two afloat give no middle", [(5f, 0.1f, Water, false), (9f, 0.1f, Water, false)], false, 0f, 2 },
        { "three give the middle one's x", [(30f, 0.1f, Water, false), (-4f, 0.3f, Water, false), (12f, 1.9f, Water, false)], true, 12f, 3 },
        { "four give the upper middle", [(1f, 0f, Water, false), (2f, 0f, Water, false), (3f, 0f, Water, false), (4f, 0f, Water, false)], true, 3f, 4 },
        { "2.1 m under is not afloat", [(1f, 0f, Water, false), (2f, 0f, Water, false), (3f, 2.1f, Water, false)], false, 0f, 2 },
        { "the dead and those still in the air do not count",
            [(1f, 0f, Water, false), (2f, 0f, Water, false), (3f, 0f, Water, true), (4f, -3f, Air, false)], false, 0f, 2 },
    };

    [Theory]
    [MemberData(nameof(AfloatCases))]
    public void TheMiddleOfThePeopleAfloatIsTheMedianOfAtLeastThreeInTheSeaWithinTwoMetresOfItsTop(string name,
        (float, float, DivuvoCrewDollState, bool)[] outside, bool found, float x, int afloat)
    {
        (DivuvoCrewDollWorld world, _, _) = Outside(outside);
        DivuvoPlanePeople people = People();

        Assert.True(found == people.Afloat(world, out float at, out float sea, out int count), name);
        Assert.Equal(afloat, count);
        Assert.Equal(x, at);
        Assert.Equal(0f, sea);
        Assert.Equal(afloat, people.AfloatBetween(world, -100f, 100f));
        // The seated passengers are in the cabin high over the sea, never afloat.
        Assert.Equal(0, people.AfloatBetween(world, 0f, 0.99f));
    }

    [Fact]
    public void NobodyIsAfloatWhereTheSeaIsNotKnownOrOffACabin()
    {
        (DivuvoCrewDollWorld world, _, _) = Outside((1f, 0f, Water, false), (2f, 0f, Water, false), (3f, 0f, Water, false));
        Assert.False(new DivuvoPlanePeople(() => true).Afloat(world, out _, out _, out int count));
        Assert.Equal(0, count);
        Assert.False(People().Afloat(null, out _, out _, out _));
        Assert.False(People().Afloat(new DivuvoCrewDollWorld(4), out _, out _, out _));
    }

    [Fact]
    public void AllAreOutOnlyWhenTheCabinHadPassengersAndNoneIsSeated()
    {
        Assert.False(DivuvoPlanePeople.AllOut(null));
        (DivuvoCrewDollWorld world, DivuvoCrewDollInputs inputs, _) = Outside();
        Assert.False(DivuvoPlanePeople.AllOut(world));

        // An empty cabin is not "all out": nobody left it.
        var empty = new DivuvoCrewDollWorld(4);
        empty.SetDeck(world.Deck);
        Assert.False(DivuvoPlanePeople.AllOut(empty));

        // One still in his seat keeps the rest in; once he too has gone out of a door, all are out.
        for (int i = 0; i < world.Count; i++)
        {
            world.DollToSet(i).Exit = i == 0 ? DivuvoCrewDollCabinExit.None : DivuvoCrewDollCabinExit.Door;
        }

        world.Step(1f / 60f, inputs);
        Assert.Equal(1, world.CabinSeated);
        Assert.False(DivuvoPlanePeople.AllOut(world));
        world.DollToSet(0).Exit = DivuvoCrewDollCabinExit.Tear;
        world.Step(1f / 60f, inputs);
        Assert.Equal(0, world.CabinSeated);
        Assert.True(DivuvoPlanePeople.AllOut(world));
    }

    [Fact]
    public void TheOutsideReportTellsThoseInTheAirThenThoseDeepUnderTheSeaUpToTheMostAsked()
    {
        (DivuvoCrewDollWorld world, DivuvoCrewDollInputs inputs, int first) = Outside(
            (4f, -3f, Air, false), (5f, -2f, Air, false), (6f, 2.6f, Water, false), (7f, 2.1f, Water, false), (8f, -1f, Air, false),
            (9f, 4f, Water, true));

        string all = DivuvoPlanePeople.OutsideReport(world, inputs, 10);
        Assert.Equal(
            $" air#{first} at=4.0,3.0 sea=0.0/0.0/0.0 floor=-60.0 t=1.5 sampled=True vest=False overboard=False hurled=False"
            + $" air#{first + 1} at=5.0,2.0 sea=0.0/0.0/0.0 floor=-60.0 t=1.5 sampled=True vest=False overboard=False hurled=False"
            + $" air#{first + 4} at=8.0,1.0 sea=0.0/0.0/0.0 floor=-60.0 t=1.5 sampled=True vest=False overboard=False hurled=False"
            + $" deep#{first + 2} at=6.0,-2.6 sea=0.0/0.0/0.0 floor=-60.0 t=3.5 sampled=True vest=False overboard=False hurled=False",
            all);

        // Two asked of three in the air: the first two, and none of the deep.
        string two = DivuvoPlanePeople.OutsideReport(world, inputs, 2);
        Assert.Equal(2, two.Split(" air#").Length - 1);
        Assert.DoesNotContain("deep", two, StringComparison.Ordinal);
        Assert.Equal("none", DivuvoPlanePeople.OutsideReport(world, inputs, 0));
        Assert.Equal("none", DivuvoPlanePeople.OutsideReport(Outside().World, inputs, 5));
        Assert.Equal("none", DivuvoPlanePeople.OutsideReport(null, inputs, 5));
    }

    [Fact]
    public void ThePeoplePixelsAreTheMedianSeatedPassengersSizeOnAScreenOfSoManyRows()
    {
        (DivuvoCrewDollWorld world, DivuvoCrewDollInputs inputs, _) = Outside((4f, -3f, Air, false));
        var people = new DivuvoPlanePeople(() => false);
        var snapshot = new CrewDollCabinTests.CabinSnapshot(CrewDollCabinTests.Fuselage(10f));
        people.BeforeStep(world, inputs, snapshot, 0.0, 1f / 60f);
        var zoom = new DivuvoPlanePeopleZoom(null, null, people, () => world, () => null);
        world.Step(1f / 60f, inputs);
        Assert.Equal(11, people.Windows);

        var sizes = Enumerable.Range(0, people.Windows).Select(world.CabinWindowDoll)
            .Select(i => Vector2.Distance(world.PartAt(i, 0), world.PartAt(i, 2)) + DivuvoPlanePeopleZoom.HeadTop).Order().ToArray();
        // A 720-row screen showing 20 m top to bottom: 36 pixels a metre.
        Assert.Equal(11, zoom.PeoplePx(_ => true, 10f, 720, out float body, out float reach));
        Assert.Equal(sizes[5] * 36f, body, 3);
        Assert.Equal(body, reach);
        // Zoomed in twice as far, twice the pixels; only those whose feet are in view are measured.
        Assert.Equal(11, zoom.PeoplePx(_ => true, 5f, 720, out float closer, out _));
        Assert.Equal(2f * body, closer, 3);
        Assert.Equal(2, zoom.PeoplePx(at => at.X < 2.8f, 10f, 720, out _, out _));
        Assert.Equal(0, zoom.PeoplePx(_ => false, 10f, 720, out body, out _));
        Assert.Equal(0f, body);
        Assert.Equal(0, zoom.PeoplePx(_ => true, 0f, 720, out _, out _));
        Assert.Equal(0, new DivuvoPlanePeopleZoom(null, null, people, () => null, () => null).PeoplePx(_ => true, 10f, 720, out _, out _));
    }
}
