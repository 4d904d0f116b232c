using System.Numerics;
using Divuvo.Plane.Sky.Events;

namespace Divuvo.Tests.Plane;

/// <summary>Which passengers duck as ball lightning comes down the cabin from the nose toward the tail.</summary>
public sealed class PlaneBallDuckTests
{
    // The ball's place along the fuselage from the passenger's chest, + toward the nose, and whether they duck.
    public static TheoryData<float, bool> Places => new()
    {
        { 2.5f, true },   // coming: 2.5 m off toward the nose
        { 0f, true },     // level with them
        { -1.1f, true },  // just gone by
        { 3.5f, false },  // still far off
        { -2f, false },   // gone on down the cabin: they sit up again
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void APassengerDucksAsTheBallComesAndSitsUpOnceItHasGoneByWhicheverWayThePlaneFlies(float along, bool ducks)
    {
        var chest = new Vector2(12f, 40f);
        foreach (Vector2 nose in new[] { Vector2.UnitX, -Vector2.UnitX, Vector2.Normalize(new Vector2(1f, 0.2f)) })
        {
            Assert.Equal(ducks, DivuvoPlaneSkyEvents.DucksFrom(chest, chest + (nose * along), nose));
        }
    }
}
