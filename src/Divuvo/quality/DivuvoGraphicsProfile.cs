namespace Divuvo.Quality;

/// <summary>What a tier draws: the frame-rate target, texture resolution, anti-aliasing and filtering, ocean and floor
/// detail, detailed clouds and ship wear, and the budgets of ocean effects and air bubbles.</summary>
/// <param name="TargetFrameRate">Frames per second.</param>
/// <param name="GlobalTextureMipmapLimit">Top texture mip levels skipped; 0 is full resolution.</param>
/// <param name="AntiAliasing">Multisample count; 0 is off.</param>
/// <param name="ShipExteriorMipmapBias">Added to the ship picture's mip level; negative is sharper.</param>
/// <param name="AirBubblePresentationIntervalTicks">Simulation ticks between air bubble presentations.</param>
public readonly record struct DivuvoGraphicsProfile(
    DivuvoGraphicsTier Tier,
    int TargetFrameRate,
    int GlobalTextureMipmapLimit,
    int AntiAliasing,
    bool AnisotropicFiltering,
    DivuvoRenderDetail OceanDetail,
    DivuvoRenderDetail LandDetail,
    bool DetailedClouds,
    bool HighQualityShipWear,
    float ShipExteriorMipmapBias,
    int OceanFxPresentationBudget,
    int AirBubblePresentationBudget,
    int AirBubblePresentationIntervalTicks);
