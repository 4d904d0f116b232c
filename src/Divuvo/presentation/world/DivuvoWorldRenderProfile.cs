/*
 * Keeps the drawing settings as public fields that start with usable values, so a new profile
 * passes its own check before any preset runs. Three preset methods each overwrite one group of
 * fields (sea, sky, clouds) from the constants, then run Validate over the whole record, which
 * throws InvalidOperationException at the first bad value. GetTransparency validates again before
 * it answers, because a field can be changed at any moment. The static sorting and depth
 * calculations use only the constants and their arguments, so they need no profile. They turn
 * ship, pass, plane and layer numbers into non-overlapping slots.
 */
using Divuvo.Engine.Graphics;

namespace Divuvo.Presentation;

/// <summary>
/// How the world is drawn: the sea's look, the sky gradient, the clouds' presentation, the sea skin and the floor's
/// detail, in one record the host builds at presentation start-up and keeps; beside it the scene's one table of
/// sorting orders and the slice of depth each ship part is drawn at. The record is plain and mutable, so it is
/// validated after every preset and before anything draws with it.
/// </summary>
public sealed class DivuvoWorldRenderProfile
{
    /// <summary>
    /// The plain sea values are the starting values of the fields; the owner values further down
    /// take effect only through ApplyMobileReferenceOceanPalette.
    /// </summary>
    public const float PlainSeaTransparency = 0.62f;
    public const float PlainSeaCloudBandFade = 0.05f;
    public static readonly Color32 PlainSeaDeepColor = new(0, 107, 185, 255);

    public const float OwnerSeaTransparency = 0.7f;
    public static readonly Color32 OwnerSeaDeepColor = new(0, 72, 166, 255);
    public static readonly Color32 OwnerSeaShallowColor = new(0, 203, 238, 255);
    public const float OwnerSeaShallowDepth = 38f;
    public const float OwnerSeaShallowShare = 1f;
    public const float OwnerSeaCloudBandFade = 0.004f;
    public const float OwnerSeaShaftStrength = 0.1f;

    public static readonly Color32 MobileReferenceSkyZenithColor = new(24, 88, 190, 255);
    /// <summary>
    /// The cloud preset also copies this into cloudHazeColor, whose starting value repeats the same
    /// numbers. Change both together to keep haze and horizon matched.
    /// </summary>
    public static readonly Color32 MobileReferenceSkyHorizonColor = new(200, 230, 246, 255);
    public const float MobileReferenceSkyGradientStrength = 1f;
    public const float MobileReferenceSkyGradientSpanNdc = 1.6f;
    public const float MobileReferenceCloudParallaxNearTravel = 980f;
    public const float MobileReferenceCloudParallaxDepthExponent = 0.7f;
    public const float MobileReferenceCloudDetailWobbleAmplitude = 0.025f;
    public const float MobileReferenceCloudDepthSizeExponent = 0.35f;
    public const float MobileReferenceCloudHorizonAnchoring = 1f;
    public const float MobileReferenceCloudHorizonLift = 0.3f;
    public const float MobileReferenceCloudVerticalSpread = 0.12f;
    public const float MobileReferenceCloudBobAmplitude = 0.012f;
    public const float MobileReferenceCloudBobPeriodSeconds = 14f;
    public const float MobileReferenceCloudBreatheAmplitude = 0.02f;
    public const float MobileReferenceCloudBreathePeriodSeconds = 11f;
    public const float MobileReferenceCloudGustSway = 0.03f;
    public const float MobileReferenceCloudHazeStrength = 0.55f;
    public const float MobileReferenceCloudHazeAlphaFade = 0.35f;

    public const int SourceDefaultOceanTextureIndex = 0;
    public const string FireTextureResourcePath = "SourceVfx/flame_strip";

    // Ship depth: [-1, 1], farthest at 1, split evenly among the ships, each ship's share among its planes and each
    // plane's slot among the layers.
    public const float ShipDepthFar = 1f;
    /// <summary>
    /// Depth runs from 1 down towards -1, and ShipDepthLine divides this span by all plane slots of
    /// all ships.
    /// </summary>
    public const float ShipDepthSpan = 2f;
    /// <summary>
    /// One more than the highest layer number. It is both the divisor in ShipDepthLine and the
    /// upper limit in RequireLayer, so a new layer needs it raised. Layer 9 then sits 0.9 of a slot
    /// in, just short of the next plane.
    /// </summary>
    public const int ShipDepthLayerCount = 10;
    /// <summary>
    /// Depth falls as the layer number grows, so layer 0 is the farthest part of a plane's slot and
    /// layer 9 the nearest. Renumbering these changes what covers what.
    /// </summary>
    public const int ShipFireBehindLayer = 0;
    public const int ShipRiggingLayer = 1;
    public const int ShipFrameLayer = 2;
    public const int ShipHullLayer = 3;
    public const int ShipJointLayer = 4;
    public const int ShipSparksLayer = 5;
    public const int ShipFireFrontLayer = 6;
    public const int ShipSpriteLayer = 7;
    public const int ShipBlastLayer = 8;
    public const int ShipMarkLayer = 9;

    // The scene's draw order (higher draws later, in front); every presenter takes its order from here.
    public const int SkySortingOrder = -100;
    public const int StarsSortingOrder = -95;
    public const int CloudsBackgroundSortingOrder = -90;
    public const int BackgroundLightningSortingOrder = -80;
    public const int CloudsForegroundSortingOrder = -70;
    public const int OpaqueOceanSortingOrder = 0;
    /// <summary>
    /// DivuvoWorldReefPictures declares two orders of its own: 7 for coral, between this and the
    /// ships, and 45 for foam, just above the void flash.
    /// </summary>
    public const int TornadoBackgroundSortingOrder = 5;
    /// <summary>
    /// Orders 9 to 19 repeat what CalculateShipRegistrySortingOrder gives for ship 0, so a change
    /// to one set has to be carried into the other.
    /// </summary>
    public const int ShipBackgroundFlameSortingOrder = 9;
    public const int ShipTriangleSortingOrder = 10;
    public const int ShipStructureSortingOrder = 11;
    public const int ShipDebrisSortingOrder = 12;
    public const int ShipZapperSortingOrder = 13;
    /// <summary>
    /// Shares 13 with the zapper, so the sorting order alone does not separate the two, and there
    /// is no pass offset for sparks.
    /// </summary>
    public const int ShipSparkSortingOrder = 13;
    public const int ShipSparkleSortingOrder = 14;
    public const int ShipForegroundFlameSortingOrder = 15;
    public const int ShipGenericTextureSortingOrder = 16;
    public const int ShipJetSortingOrder = 17;
    public const int ShipNpcSortingOrder = 18;
    public const int ShipExplosionSortingOrder = 19;
    public const int UnderwaterPlantsSortingOrder = 31;
    public const int OceanFloorSiltSortingOrder = 32;
    public const int OceanFloorBedrockSortingOrder = 33;
    public const int FishSortingOrder = 34;
    /// <summary>
    /// Above both ships' blocks and the sea floor orders, so this sea covers them; its transparency
    /// is what lets them show through.
    /// </summary>
    public const int ForegroundOceanSortingOrder = 40;
    public const int AntiGravitySortingOrder = 41;
    public const int TornadoForegroundSortingOrder = 42;
    public const int VoidBombInrushSortingOrder = 43;
    public const int VoidFlashSortingOrder = 44;
    public const int ForegroundLightningSortingOrder = 80;
    public const int RainSortingOrder = 90;

    // Each ship owns a block of eleven orders from 9; two ships fill 9 to 30, just below the sea plants.
    public const int ShipSortingOrderBase = 9;
    /// <summary>
    /// Must be at least the last pass offset plus one (10 + 1), or the blocks of neighbouring ships
    /// would overlap.
    /// </summary>
    public const int ShipSortingOrderStride = 11;
    public const int ShipBackgroundFlamePassOffset = 0;
    public const int ShipTrianglePassOffset = 1;
    public const int ShipStructurePassOffset = 2;
    public const int ShipDebrisPassOffset = 3;
    public const int ShipZapperPassOffset = 4;
    public const int ShipSparklePassOffset = 5;
    public const int ShipForegroundFlamePassOffset = 6;
    public const int ShipGenericTexturePassOffset = 7;
    public const int ShipJetPassOffset = 8;
    public const int ShipNpcPassOffset = 9;
    public const int ShipExplosionPassOffset = 10;

    public DivuvoOceanRenderMode seaDrawMode = DivuvoOceanRenderMode.Flat;
    public DivuvoOceanRenderDetail seaDrawDetail = DivuvoOceanRenderDetail.Detailed;

    /// <summary>See-through share of the sea drawn in front of the ships, 0..1.</summary>
    public float seaClarity = PlainSeaTransparency;

    public float cloudBandFade = PlainSeaCloudBandFade;
    public float sunShaftStrength;
    public Color32 oceanDeepColor = PlainSeaDeepColor;
    public Color32 oceanSurfaceColor = new(0, 203, 238, 255);

    /// <summary>Depth of the bright surface layer, world units.</summary>
    public float oceanSurfaceDepth = 38f;

    /// <summary>
    /// Starts at 0, and the owner palette raises it to 1. The surface colour and depth already
    /// start at the palette's values, so on a new profile this is the surface field that changes.
    /// </summary>
    public float oceanSurfaceTintStrength;
    public float skyGradientStrength;

    /// <summary>Clip-space height of the sky gradient.</summary>
    public float skyGradientSpanNdc = 1.6f;

    /// <summary>How far the nearest clouds travel with the camera, world units; 0 switches parallax off.</summary>
    public float cloudParallaxNearTravel;

    public float cloudParallaxDepthExponent = 0.7f;
    public float cloudDetailWobbleAmplitude = 0.025f;
    public float cloudDepthSizeExponent;
    public float cloudHorizonAnchoring;

    /// <summary>Clip space.</summary>
    public float cloudHorizonLift;

    public float cloudVerticalSpread;
    public float cloudBobAmplitude;
    /// <summary>
    /// Has to stay above 0 even while cloudBobAmplitude is 0, because Validate checks the two
    /// independently. The breathing period follows the same rule.
    /// </summary>
    public float cloudBobPeriodSeconds = 14f;
    public float cloudBreatheAmplitude;
    public float cloudBreathePeriodSeconds = 11f;
    public float cloudGustSway;
    public float cloudHazeStrength;
    public float cloudHazeAlphaFade = 0.35f;
    public Color32 cloudHazeColor = new(200, 230, 246, 255);
    /// <summary>
    /// Validate rejects only negative numbers; it does not know how many skins exist.
    /// </summary>
    public int seaSkinIndex;
    public DivuvoLandRenderDetail groundLook = DivuvoLandRenderDetail.Detailed;

    /// <summary>
    /// Each call makes a separate profile from the field initialisers, so changing one does not
    /// affect another.
    /// </summary>
    public static DivuvoWorldRenderProfile CreateSourceDefault() => new();

    /// <summary>
    /// A shallow copy is enough because the fields hold numbers, enums and colours. Nothing is
    /// validated, so a bad value is carried into the copy.
    /// </summary>
    public DivuvoWorldRenderProfile Clone() => (DivuvoWorldRenderProfile)MemberwiseClone();

    /// <summary>1 / <see cref="oceanSurfaceDepth"/>, as the sea shader takes it.</summary>
    public float OceanSurfaceDepthScaleForShader => 1f / oceanSurfaceDepth;

    /// <summary>The see-through share of a sea pass: none behind the ships, <see cref="seaClarity"/> in front.</summary>
    public float GetTransparency(DivuvoOceanPass pass)
    {
        Validate();
        return pass switch
        {
            DivuvoOceanPass.BackgroundOpaque => 0f,
            DivuvoOceanPass.ForegroundTransparent => seaClarity,
            _ => throw new InvalidOperationException("Unknown sea pass"),
        };
    }

    /// <summary>
    /// The fields are written before the check, so they stay changed if Validate throws. A bad
    /// value in another group also makes this throw: a skyGradientSpanNdc of 0 fails here although
    /// the palette never touches it. Draw mode, detail and skin index are left alone.
    /// </summary>
    public void ApplyMobileReferenceOceanPalette()
    {
        seaClarity = OwnerSeaTransparency;
        oceanDeepColor = OwnerSeaDeepColor;
        oceanSurfaceColor = OwnerSeaShallowColor;
        oceanSurfaceDepth = OwnerSeaShallowDepth;
        oceanSurfaceTintStrength = OwnerSeaShallowShare;
        cloudBandFade = OwnerSeaCloudBandFade;
        sunShaftStrength = OwnerSeaShaftStrength;
        Validate();
    }

    /// <summary>
    /// Sets only strength and span; the record has no fields for the zenith and horizon colours,
    /// which stay constants.
    /// </summary>
    public void ApplyMobileReferenceSkyGradient()
    {
        skyGradientStrength = MobileReferenceSkyGradientStrength;
        skyGradientSpanNdc = MobileReferenceSkyGradientSpanNdc;
        Validate();
    }

    /// <summary>
    /// Overwrites every cloud field except cloudBandFade, which belongs to the sea palette.
    /// </summary>
    public void ApplyMobileReferenceCloudPresentation()
    {
        cloudParallaxNearTravel = MobileReferenceCloudParallaxNearTravel;
        cloudParallaxDepthExponent = MobileReferenceCloudParallaxDepthExponent;
        cloudDetailWobbleAmplitude = MobileReferenceCloudDetailWobbleAmplitude;
        cloudDepthSizeExponent = MobileReferenceCloudDepthSizeExponent;
        cloudHorizonAnchoring = MobileReferenceCloudHorizonAnchoring;
        cloudHorizonLift = MobileReferenceCloudHorizonLift;
        cloudVerticalSpread = MobileReferenceCloudVerticalSpread;
        cloudBobAmplitude = MobileReferenceCloudBobAmplitude;
        cloudBobPeriodSeconds = MobileReferenceCloudBobPeriodSeconds;
        cloudBreatheAmplitude = MobileReferenceCloudBreatheAmplitude;
        cloudBreathePeriodSeconds = MobileReferenceCloudBreathePeriodSeconds;
        cloudGustSway = MobileReferenceCloudGustSway;
        cloudHazeStrength = MobileReferenceCloudHazeStrength;
        cloudHazeAlphaFade = MobileReferenceCloudHazeAlphaFade;
        cloudHazeColor = MobileReferenceSkyHorizonColor;
        Validate();
    }

    /// <summary>Checks every value in a fixed order and fails on the first that cannot be drawn. Ranges are
    /// inclusive apart from the "above 0" ones; colours are not checked.</summary>
    public void Validate()
    {
        // The fade must be strictly above 0, while shaft strength may be 0 and may exceed 1, up to
        // 1.5.
        Require(Finite(cloudBandFade) && cloudBandFade > 0f && Within(sunShaftStrength, 0f, 1.5f),
            "The sea's cloud bands and sun shafts must be finite and bounded");
        // Catches a number cast to the enum that matches no member.
        Require(Enum.IsDefined(seaDrawMode), "Unknown sea mode");
        Require(Enum.IsDefined(seaDrawDetail), "Unknown sea detail");
        Require(Within(seaClarity, 0f, 1f), "Sea clarity must be finite and normalized");
        // A depth of 0 must fail because OceanSurfaceDepthScaleForShader divides by it unchecked;
        // 38 gives about 0.0263.
        Require(Finite(oceanSurfaceDepth) && oceanSurfaceDepth > 0f && Within(oceanSurfaceTintStrength, 0f, 1f),
            "Ocean surface layer must have a positive depth and a normalized strength");
        Require(Within(skyGradientStrength, 0f, 1f) && Finite(skyGradientSpanNdc) && skyGradientSpanNdc > 0f,
            "Sky gradient must have a normalized strength and a positive span");
        // Travel is in world units, so it has no upper limit beyond being finite.
        Require(Finite(cloudParallaxNearTravel) && cloudParallaxNearTravel >= 0f && Within(cloudParallaxDepthExponent, 0f, 2f),
            "Cloud parallax must have a non-negative travel and a bounded depth exponent");
        Require(Within(cloudDetailWobbleAmplitude, 0f, 1f), "Cloud detail wobble amplitude must be finite and normalized");
        Require(Within(cloudDepthSizeExponent, 0f, 1f) && Within(cloudHorizonAnchoring, 0f, 1f) && Within(cloudHorizonLift, 0f, 0.5f)
            && Within(cloudVerticalSpread, 0f, 0.3f), "Cloud layout values must be finite and bounded");
        Require(Within(cloudBobAmplitude, 0f, 0.1f) && Finite(cloudBobPeriodSeconds) && cloudBobPeriodSeconds > 0f
            && Within(cloudBreatheAmplitude, 0f, 0.2f) && Finite(cloudBreathePeriodSeconds) && cloudBreathePeriodSeconds > 0f
            && Within(cloudGustSway, 0f, 0.2f), "Cloud motion values must be finite and bounded");
        Require(Within(cloudHazeStrength, 0f, 1f) && Within(cloudHazeAlphaFade, 0f, 1f), "Cloud haze values must be finite and normalized");
        Require(seaSkinIndex >= 0, "Sea skin index must be non-negative");
        Require(Enum.IsDefined(groundLook), "Unknown sea floor detail");
    }

    /// <summary>Sorting order of a ship's pass: 9 + 11 × ship + pass offset, for ship 0 or 1.</summary>
    public static int CalculateShipRegistrySortingOrder(uint shipId, int passOffset)
    {
        // A third ship would start at 9 + 11 × 2 = 31, the order of the underwater plants.
        Require(shipId <= 1, "Ship registry sorting requires a bounded in-range ShipId");
        Require(passOffset >= ShipBackgroundFlamePassOffset && passOffset <= ShipExplosionPassOffset, "Ship registry sorting requires a valid pass offset");
        // Ship 1's jet pass gives 9 + 11 + 8 = 28. Ship 0 ends at 19 and ship 1 starts at 20.
        return ShipSortingOrderBase + ShipSortingOrderStride * (int)shipId + passOffset;
    }

    /// <summary>Depth of one plane of one ship in one layer: 1 − a × (layer / 10 + (max + 1) × ship) − a × plane,
    /// a = 2 / ((max + 1) × ship count).</summary>
    public static float CalculateShipWorldDepth(uint shipId, uint shipCount, float planeId, int layer, int maxMaxPlaneId)
    {
        // Also rules out a ship count of 0, which ShipDepthLine would divide by.
        Require(shipId < shipCount, "Ship depth requires an active in-range ShipId");
        RequirePlane(shipId, shipCount, planeId, layer, maxMaxPlaneId);
        RequireLayer(layer);
        ShipDepthLine(shipId, shipCount, layer, maxMaxPlaneId, out float perPlane, out float atPlaneZero);
        // With 2 ships, highest plane 9, ship 1, layer 5 and plane 3, one plane step is 2 / 20 =
        // 0.1. Plane zero lies at 1 - 0.1 × (0.5 + 10) = -0.05, so the result is -0.35.
        return atPlaneZero + perPlane * planeId;
    }

    /// <summary>The depth line of one ship and layer over its planes, without checks.</summary>
    public static void ShipDepthLine(uint shipId, uint shipCount, int layer, int maxMaxPlaneId, out float perPlane, out float atPlaneZero)
    {
        // Depth of one plane slot. Adding 1f makes the sum a float, so a very large plane number
        // cannot overflow an int.
        float a = ShipDepthSpan / ((maxMaxPlaneId + 1f) * shipCount);
        // Negative, so higher planes come nearer.
        perPlane = -a;
        // Each earlier ship takes a full set of plane slots. With the numbers 2 ships and highest
        // plane 9, ship 0 covers 1 down to 0.01 and ship 1 starts at 0.
        atPlaneZero = ShipDepthFar - a * (layer / (float)ShipDepthLayerCount + (maxMaxPlaneId + 1f) * shipId);
    }

    /// <summary>
    /// The layer is used only in the message; RequireLayer checks it.
    /// </summary>
    internal static void RequirePlane(uint shipId, uint shipCount, float planeId, int layer, int maxMaxPlaneId)
    {
        // NaN would pass both comparisons on planeId, so the finite test is needed. Fractions are
        // allowed: plane 3.5 in layer 0 has the depth of plane 3 in layer 5.
        if (!float.IsFinite(planeId) || planeId < 0f || maxMaxPlaneId < 0 || planeId > maxMaxPlaneId)
        {
            // Built only on failure, whereas an argument to Require would be formatted on every
            // call. The invariant culture keeps the decimal point the same on every system.
            throw new InvalidOperationException("Ship depth requires a valid PlaneId range: "
                + string.Format(System.Globalization.CultureInfo.InvariantCulture, "ship={0}/{1} plane={2} ", shipId, shipCount, planeId)
                + string.Format(System.Globalization.CultureInfo.InvariantCulture, "max={0} layer={1}", maxMaxPlaneId, layer));
        }
    }

    internal static void RequireLayer(int layer) => Require(layer >= 0 && layer < ShipDepthLayerCount, "Ship depth requires a valid layer");

    /// <summary>
    /// Needed beside one-sided checks such as "above 0", which positive infinity would pass.
    /// </summary>
    private static bool Finite(float value) => float.IsFinite(value);

    /// <summary>
    /// Both ends count as inside; NaN and infinities fail.
    /// </summary>
    private static bool Within(float value, float low, float high) => float.IsFinite(value) && value >= low && value <= high;

    private static void Require(bool ok, string message)
    {
        if (!ok)
        {
            throw new InvalidOperationException(message);
        }
    }
}
