using Divuvo.Plane;
using Divuvo.Plane.Sky.Events;

namespace Divuvo.Tests.Plane.Sky;

/// <summary>The lurch of a ball's burst: the flight law's knock by height, cut short by a hard dive, a low plane or a
/// dropped nose, and capped once it is over.</summary>
public sealed class PlaneSkyLurchTests
{
    private const float Dt = 1f / 60f;

    public static TheoryData<string, float, float, float, float, float, int> Cases => new()
    {
        // name, height (m), vertical speed (m/s), nose drop after the burst (deg), knock during, knock after, cut
        { "at 20 m: no knock, and a hit's knock capped", 20f, 0f, 0f, 1f, 1f, 1 },
        { "at 45 m: the full knock", 45f, 0f, 0f, 8.5f, 1f, 0 },
        { "at 35.5 m: half the knock", 35.5f, 0f, 0f, 4.25f, 1f, 0 },
        { "diving at 10 m/s: cut and capped", 60f, -10f, 0f, 1f, 1f, 1 },
        { "the nose three tail pressures down: cut", 60f, 0f, 3.01f, 1f, 1f, 1 },
        { "the nose a little down: kept", 60f, 0f, 2.5f, 8.5f, 1f, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ABallsBurstKnocksThePlaneByItsHeightUnlessItIsLowOrFalling(string name, float height, float vy, float drop, float during,
        float after, int cut)
    {
        var law = new PlaneFlightLaw { Cy = height, Vy = vy, Pitch = 4f, AirTail = 67.2f };
        var lurch = new DivuvoPlaneSkyLurch();
        lurch.Begin(law.Pitch);
        law.Pitch -= drop;
        // A knock of 2 from a hit before: a lurch raises it while it lasts, and caps it once it ends or is cut.
        law.HitKick = 2f;
        lurch.Step(Dt, law);
        Assert.True(MathF.Abs(during - law.HitKick) < 0.01f, $"{name}: knock {law.HitKick} during");
        for (int f = 0; f < 140; f++)
        {
            lurch.Step(Dt, law);
        }

        Assert.True(MathF.Abs(after - law.HitKick) < 0.01f, $"{name}: knock {law.HitKick} after");
        Assert.Equal(0f, lurch.Left);
        Assert.Equal(cut, lurch.Cut);
    }
}
