/*
 * Checks the settings the world is drawn with and the arithmetic that spreads ships over depth.
 * Two static tables, Values and Depths, feed their theories through MemberData; the other tests
 * carry their numbers inline. A profile comes either from CreateSourceDefault, to be changed by a
 * table row and then validated, or from DivuvoWorldStage.BuildProfile, which refuses bad settings
 * before it returns one. The depth tests reach one result by three routes, two static methods and
 * the ShipWorldDepthTransform struct, so these must change together. Refusals are compared by
 * their exact message, so rewording one breaks a test here.
 */
using Divuvo.Host;
using Divuvo.Presentation;

namespace Divuvo.Tests.Presentation;

/// <summary>The world render profile: which values it refuses and with what words, its presets, the profile the
/// host draws with, and the depth and sorting each ship part gets from it.</summary>
public sealed class WorldRenderProfileTests
{
    /// <summary>
    /// A row holds a name for the failure text, a change to a default profile, and the message
    /// expected, or null where the changed profile must still pass. Several limits are pinned from
    /// both sides: sun shafts pass at 1.5 and fail at 1.51, the horizon lift passes at 0.5 and
    /// fails at 0.51. The enum rows cast a plain number, which C# allows without a check, so only
    /// Validate can catch them.
    /// </summary>
    public static TheoryData<string, Action<DivuvoWorldRenderProfile>, string?> Values => new()
    {
        { "the default as it is", _ => { }, null },
        { "band fade 0", p => p.cloudBandFade = 0f, "The sea's cloud bands and sun shafts must be finite and bounded" },
        { "sun shafts 1.5", p => p.sunShaftStrength = 1.5f, null },
        { "sun shafts 1.51", p => p.sunShaftStrength = 1.51f, "The sea's cloud bands and sun shafts must be finite and bounded" },
        { "sea mode 3", p => p.seaDrawMode = (DivuvoOceanRenderMode)3, "Unknown sea mode" },
        { "sea detail 2", p => p.seaDrawDetail = (DivuvoOceanRenderDetail)2, "Unknown sea detail" },
        { "clarity not a number", p => p.seaClarity = float.NaN, "Sea clarity must be finite and normalized" },
        { "clarity 1", p => p.seaClarity = 1f, null },
        { "surface layer 0 deep", p => p.oceanSurfaceDepth = 0f, "Ocean surface layer must have a positive depth and a normalized strength" },
        { "surface tint 1.2", p => p.oceanSurfaceTintStrength = 1.2f, "Ocean surface layer must have a positive depth and a normalized strength" },
        { "sky span 0", p => p.skyGradientSpanNdc = 0f, "Sky gradient must have a normalized strength and a positive span" },
        { "parallax travel -1", p => p.cloudParallaxNearTravel = -1f, "Cloud parallax must have a non-negative travel and a bounded depth exponent" },
        { "parallax exponent 2.1", p => p.cloudParallaxDepthExponent = 2.1f, "Cloud parallax must have a non-negative travel and a bounded depth exponent" },
        { "wobble infinite", p => p.cloudDetailWobbleAmplitude = float.PositiveInfinity, "Cloud detail wobble amplitude must be finite and normalized" },
        { "horizon lift 0.5", p => p.cloudHorizonLift = 0.5f, null },
        { "horizon lift 0.51", p => p.cloudHorizonLift = 0.51f, "Cloud layout values must be finite and bounded" },
        { "vertical spread 0.3", p => p.cloudVerticalSpread = 0.3f, null },
        { "vertical spread 0.31", p => p.cloudVerticalSpread = 0.31f, "Cloud layout values must be finite and bounded" },
        { "bob period 0", p => p.cloudBobPeriodSeconds = 0f, "Cloud motion values must be finite and bounded" },
        { "gust sway 0.25", p => p.cloudGustSway = 0.25f, "Cloud motion values must be finite and bounded" },
        { "haze fade -0.1", p => p.cloudHazeAlphaFade = -0.1f, "Cloud haze values must be finite and normalized" },
        { "sea skin -1", p => p.seaSkinIndex = -1, "Sea skin index must be non-negative" },
        { "floor detail 5", p => p.groundLook = (DivuvoLandRenderDetail)5, "Unknown sea floor detail" },
        // The checks run in a fixed order and the first failure is the one told.
        { "band fade before sea mode", p => { p.seaDrawMode = (DivuvoOceanRenderMode)9; p.cloudBandFade = -1f; }, "The sea's cloud bands and sun shafts must be finite and bounded" },
        { "skin before floor detail", p => { p.groundLook = (DivuvoLandRenderDetail)9; p.seaSkinIndex = -3; }, "Sea skin index must be non-negative" },
    };

    /// <summary>
    /// Validate reports by throwing, so an accepted row passes simply by getting back from the
    /// call. A refused row must throw twice, first from Validate and then from GetTransparency.
    /// </summary>
    [Theory]
    [MemberData(nameof(Values))]
    public void AProfileIsRefusedWithTheFirstValueItCannotDraw(string name, Action<DivuvoWorldRenderProfile> change, string? message)
    {
        // A new profile for each row, since the change writes into it and must not leak into the
        // next row.
        DivuvoWorldRenderProfile profile = DivuvoWorldRenderProfile.CreateSourceDefault();
        change(profile);
        if (message is null)
        {
            profile.Validate();
            return;
        }
        // Assert.Throws wants exactly InvalidOperationException; a type derived from it would fail
        // the test too.
        var error = Assert.Throws<InvalidOperationException>(profile.Validate);
        // Assert.True rather than Assert.Equal, so that the row's name stands in front of the
        // message that came.
        Assert.True(message == error.Message, name + ": " + error.Message);
        // The see-through share of a pass is only given for a profile that can be drawn.
        Assert.Throws<InvalidOperationException>(() => profile.GetTransparency(DivuvoOceanPass.ForegroundTransparent));
    }

    /// <summary>
    /// The last column is the refusal, or null where the four settings must arrive in the profile
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(DivuvoOceanRenderMode.Depth, DivuvoOceanRenderDetail.Basic, 2, DivuvoLandRenderDetail.Basic, null)]
    [InlineData(DivuvoOceanRenderMode.Flat, DivuvoOceanRenderDetail.Detailed, 0, DivuvoLandRenderDetail.Detailed, null)]
    [InlineData((DivuvoOceanRenderMode)7, DivuvoOceanRenderDetail.Detailed, 0, DivuvoLandRenderDetail.Detailed, "Unknown sea mode")]
    [InlineData(DivuvoOceanRenderMode.Flat, (DivuvoOceanRenderDetail)3, 0, DivuvoLandRenderDetail.Detailed, "Unknown sea detail")]
    [InlineData(DivuvoOceanRenderMode.Flat, DivuvoOceanRenderDetail.Detailed, -1, DivuvoLandRenderDetail.Detailed, "Sea skin index must be non-negative")]
    public void TheProfileDrawsTheSeaAndFloorAsTheHostsSettingsSayAndRefusesOnesOutOfRange(
        DivuvoOceanRenderMode mode, DivuvoOceanRenderDetail detail, int skin, DivuvoLandRenderDetail floor, string? refused)
    {
        // The settings must win over both presets, so a row runs once with graphics and once
        // without.
        foreach (bool graphics in new[] { true, false })
        {
            if (refused is not null)
            {
                // The throw has to come out of BuildProfile itself, so the host never holds a
                // profile with these values.
                Assert.Equal(refused, Assert.Throws<InvalidOperationException>(() => DivuvoWorldStage.BuildProfile(graphics, mode, detail, skin, floor)).Message);
                continue;
            }
            DivuvoWorldRenderProfile profile = DivuvoWorldStage.BuildProfile(graphics, mode, detail, skin, floor);
            Assert.Equal((mode, detail, skin, floor), (profile.seaDrawMode, profile.seaDrawDetail, profile.seaSkinIndex, profile.groundLook));
        }
    }

    /// <summary>
    /// The sea and floor settings are left out of both calls, so this also pins BuildProfile's
    /// defaults for them. The numbers are compared without a tolerance: the presets must hold the
    /// very literals written here.
    /// </summary>
    [Fact]
    public void TheHostDrawsWithTheReferencePresetsInAWindowAndTheDefaultsWithout()
    {
        DivuvoWorldRenderProfile shown = DivuvoWorldStage.BuildProfile(graphics: true);
        Assert.Equal((0.7f, 0.004f, 0.1f, 1f, 1f), (shown.seaClarity, shown.cloudBandFade, shown.sunShaftStrength, shown.oceanSurfaceTintStrength, shown.skyGradientStrength));
        Assert.Equal(DivuvoWorldRenderProfile.OwnerSeaDeepColor, shown.oceanDeepColor);
        Assert.Equal((980f, 0.35f, 1f, 0.3f, 0.12f, 0.012f, 0.02f, 0.03f, 0.55f), (shown.cloudParallaxNearTravel, shown.cloudDepthSizeExponent,
            shown.cloudHorizonAnchoring, shown.cloudHorizonLift, shown.cloudVerticalSpread, shown.cloudBobAmplitude, shown.cloudBreatheAmplitude,
            shown.cloudGustSway, shown.cloudHazeStrength));
        Assert.Equal(DivuvoWorldRenderProfile.MobileReferenceSkyHorizonColor, shown.cloudHazeColor);
        Assert.Equal((DivuvoOceanRenderMode.Flat, DivuvoOceanRenderDetail.Detailed, 0, DivuvoLandRenderDetail.Detailed),
            (shown.seaDrawMode, shown.seaDrawDetail, shown.seaSkinIndex, shown.groundLook));
        // The opaque background pass lets nothing through although the clarity is 0.7; the
        // foreground pass gives the clarity itself.
        Assert.Equal(0f, shown.GetTransparency(DivuvoOceanPass.BackgroundOpaque));
        Assert.Equal(0.7f, shown.GetTransparency(DivuvoOceanPass.ForegroundTransparent));
        Assert.Equal(1f / 38f, shown.OceanSurfaceDepthScaleForShader);

        DivuvoWorldRenderProfile plain = DivuvoWorldStage.BuildProfile(graphics: false);
        Assert.Equal((0.62f, 0.05f, 0f, 0f), (plain.seaClarity, plain.cloudBandFade, plain.sunShaftStrength, plain.cloudParallaxNearTravel));
        Assert.Equal(DivuvoWorldRenderProfile.PlainSeaDeepColor, plain.oceanDeepColor);

        // A clone is a copy: trying another sea on it leaves the host's alone.
        DivuvoWorldRenderProfile trial = shown.Clone();
        trial.seaClarity = 0.1f;
        Assert.Equal(0.7f, shown.seaClarity);
    }

    /// <summary>
    /// Columns are ship, ship count, plane, layer, highest plane and expected depth. The rows fit a
    /// range from 1 down to -1, cut equally by ships, then by highest plane + 1, then by 10 layers.
    /// With two ships and planes 0 to 3, a ship has 1, a plane 0.25 and a layer 0.025, so ship 0,
    /// plane 2, layer 5 lies at 1 - 0.5 - 0.125 = 0.375.
    /// </summary>
    public static TheoryData<uint, uint, float, int, int, float> Depths => new()
    {
        { 0, 1, 0f, 0, 0, 1f },
        { 0, 1, 0f, 9, 0, -0.8f },
        { 1, 2, 0f, 0, 3, 0f },
        { 1, 2, 3f, 9, 3, -1f + 0.25f * 0.1f },
        { 0, 2, 2f, 5, 3, 1f - 0.25f * 0.5f - 0.25f * 2f },
    };

    /// <summary>
    /// Depth is linear in the plane, so a slope and the depth at plane 0 can stand in for the full
    /// calculation. In the last row that is 0.875 - 0.25 * 2 = 0.375.
    /// </summary>
    [Theory]
    [MemberData(nameof(Depths))]
    public void EachShipPartIsDrawnInItsSliceOfDepth(uint ship, uint ships, float plane, int layer, int maxPlane, float depth)
    {
        Assert.Equal(depth, DivuvoWorldRenderProfile.CalculateShipWorldDepth(ship, ships, plane, layer, maxPlane), 5);
        DivuvoWorldRenderProfile.ShipDepthLine(ship, ships, layer, maxPlane, out float perPlane, out float atZero);
        Assert.Equal(depth, atZero + perPlane * plane, 5);
        var transform = new ShipWorldDepthTransform(ship, ships, layer, maxPlane);
        Assert.Equal(depth, transform.Evaluate(plane), 5);
        // No tolerance here: the struct must carry the same two floats that ShipDepthLine gives.
        Assert.Equal((perPlane, atZero), (transform.PerPlane, transform.AtPlaneZero));
    }

    /// <summary>
    /// The constructor checks ship, highest plane and layer; the plane arrives only with Evaluate
    /// and is checked there.
    /// </summary>
    [Fact]
    public void ADepthLineForAShipOrPlaneOutsideTheShipsShownIsRefused()
    {
        Assert.Equal("Ship depth requires an active in-range ShipId",
            Assert.Throws<InvalidOperationException>(() => new ShipWorldDepthTransform(1, 1, 0, 3)).Message);
        Assert.Equal("Ship depth requires a non-negative maximum PlaneId",
            Assert.Throws<InvalidOperationException>(() => new ShipWorldDepthTransform(0, 1, 0, -1)).Message);
        // Layers run from 0 to 9, so 10 is the first one refused.
        Assert.Equal("Ship depth requires a valid layer",
            Assert.Throws<InvalidOperationException>(() => new ShipWorldDepthTransform(0, 1, 10, 3)).Message);
        // The refusal names ship, count, highest plane and layer, so the struct has to keep them
        // beside its slope and offset.
        var line = new ShipWorldDepthTransform(1, 2, 4, 3);
        Assert.Equal("Ship depth requires a valid PlaneId range: ship=1/2 plane=4 max=3 layer=4",
            Assert.Throws<InvalidOperationException>(() => line.Evaluate(4f)).Message);
        // NaN compares false with everything, so a check written as below 0 or above the maximum
        // would let it through.
        Assert.Equal("Ship depth requires a valid PlaneId range: ship=1/2 plane=NaN max=3 layer=4",
            Assert.Throws<InvalidOperationException>(() => line.Evaluate(float.NaN)).Message);
        // A default struct skips the constructor and has a ship count of 0, so no ship is in range
        // and Evaluate must refuse instead of returning a depth of 0.
        Assert.Equal("Ship depth requires an active in-range ShipId",
            Assert.Throws<InvalidOperationException>(() => default(ShipWorldDepthTransform).Evaluate(0f)).Message);
    }

    /// <summary>
    /// The first calls break several rules at once to pin the order of the checks: ship, then
    /// plane, then layer.
    /// </summary>
    [Fact]
    public void AShipOrPlaneOrLayerOutOfRangeIsRefusedInOrder()
    {
        Assert.Equal("Ship depth requires an active in-range ShipId",
            Assert.Throws<InvalidOperationException>(() => DivuvoWorldRenderProfile.CalculateShipWorldDepth(2, 2, 9f, 12, 3)).Message);
        // Ship 1 of 2 is in range, so the plane is told next; the bad layer 12 only shows up
        // inside that message.
        Assert.Equal("Ship depth requires a valid PlaneId range: ship=1/2 plane=4 max=3 layer=12",
            Assert.Throws<InvalidOperationException>(() => DivuvoWorldRenderProfile.CalculateShipWorldDepth(1, 2, 4f, 12, 3)).Message);
        Assert.Equal("Ship depth requires a valid layer",
            Assert.Throws<InvalidOperationException>(() => DivuvoWorldRenderProfile.CalculateShipWorldDepth(1, 2, 3f, 10, 3)).Message);
        // Both values fit 9 + 11 * ship + offset: 9 for ship 0 at offset 0, and 9 + 11 + 10 = 30
        // for ship 1 at offset 10.
        Assert.Equal((9, 30), (DivuvoWorldRenderProfile.CalculateShipRegistrySortingOrder(0, 0), DivuvoWorldRenderProfile.CalculateShipRegistrySortingOrder(1, 10)));
        // No ship count is passed, so the bound is a fixed one: ship 1 passes above and ship 2 is
        // refused.
        Assert.Equal("Ship registry sorting requires a bounded in-range ShipId",
            Assert.Throws<InvalidOperationException>(() => DivuvoWorldRenderProfile.CalculateShipRegistrySortingOrder(2, 0)).Message);
        Assert.Equal("Ship registry sorting requires a valid pass offset",
            Assert.Throws<InvalidOperationException>(() => DivuvoWorldRenderProfile.CalculateShipRegistrySortingOrder(0, -1)).Message);
    }
}
