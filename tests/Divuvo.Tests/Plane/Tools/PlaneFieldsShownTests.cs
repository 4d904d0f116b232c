using Divuvo.Plane.Tools;
using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Plane.Tools;

/// <summary>The lift fields drawn in plane mode: the beam the tools carry the plane on is left out, every other field
/// is drawn in its order, and outside plane mode the list passes as it came.</summary>
public sealed class PlaneFieldsShownTests
{
    private static LiftFieldRenderSpec Field(float x0, float y0, float x1, float y1) => new() { StartX = x0, StartY = y0, EndX = x1, EndY = y1 };

    /// <summary>The beam as the tools lay it: a level line of the field's whole length at the plane's height.</summary>
    private static readonly LiftFieldRenderSpec Beam = Field(400f - DivuvoPlaneToolsField.FieldHalf, 180f, 400f + DivuvoPlaneToolsField.FieldHalf, 180f);

    public static TheoryData<string, LiftFieldRenderSpec, bool> FieldCases => new()
    {
        // name, field, the plane's beam
        { "the tools' beam", Beam, true },
        { "the tools' beam laid right to left", Field(Beam.EndX, 180f, Beam.StartX, 180.5f), true },
        { "a player's stroke", Field(0f, 10f, 12f, 14f), false },
        { "exactly 500 m long", Field(0f, 10f, 500f, 10f), false },
        { "501 m long and 0.99 m tilted", Field(0f, 10f, 501f, 10.99f), true },
        { "long but a metre tilted", Field(0f, 10f, 900f, 11f), false },
    };

    [Theory]
    [MemberData(nameof(FieldCases))]
    public void OnlyALongLevelFieldIsThePlanesBeam(string name, LiftFieldRenderSpec field, bool beam) =>
        Assert.True(beam == DivuvoPlaneFieldsShown.IsPlaneBeam(field), name);

    [Fact]
    public void InPlaneModeTheBeamIsLeftOutAndTheOtherFieldsKeepTheirOrder()
    {
        bool game = true;
        var filter = new DivuvoPlaneFieldsShown(() => game);
        LiftFieldRenderSpec a = Field(0f, 10f, 12f, 14f), b = Field(30f, 5f, 40f, 5f), c = Field(60f, 5f, 61f, 9f);
        LiftFieldRenderSpec[] fields = [a, Beam, b, c];

        // Only the first three count: the fourth is stale.
        LiftFieldRenderSpec[] shown = filter.Shown(fields, 3, out uint count);
        Assert.Equal(2u, count);
        Assert.Equal([a, b], shown.Take((int)count));
        Assert.Equal([a, Beam, b, c], fields);

        // Outside plane mode, and with no field, the list comes back as it was.
        game = false;
        Assert.Same(fields, filter.Shown(fields, 4, out count));
        Assert.Equal(4u, count);
        game = true;
        Assert.Same(fields, filter.Shown(fields, 0, out count));
        Assert.Equal(0u, count);
        // A count beyond the list is the list's length.
        filter.Shown([Beam, Beam], 9, out count);
        Assert.Equal(0u, count);
    }

    [Fact]
    public void TheWorldStagePassesTheFieldsThroughThePlanesStageLast()
    {
        var filter = new DivuvoPlaneFieldsShown(() => true);
        LiftFieldRenderSpec player = Field(0f, 10f, 12f, 14f);
        // The first stage lays the beam into the list as the session would publish it.
        var stage = new DivuvoWorldStage((LiftFieldRenderSpec[] f, uint n, out uint shown) =>
        {
            shown = n;
            return [player, Beam];
        }, filter.Shown);
        LiftFieldRenderSpec[] drawn = stage.ShownLiftFields([player, Beam], 2, out uint count);
        Assert.Equal(1u, count);
        Assert.Equal(player, drawn[0]);
        Assert.Equal(1u, stage.FieldsShown);
    }
}
