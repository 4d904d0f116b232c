using Divuvo.Presentation;

namespace Divuvo.Host;

// The world's render profile: made once, when the first presentation is made, and kept while the game runs.
public sealed partial class DivuvoHost
{
    private DivuvoWorldRenderProfile? _worldRenderProfile;

    /// <summary>The profile every world presentation of this run draws with.</summary>
    internal DivuvoWorldRenderProfile WorldRenderProfile =>
        _worldRenderProfile ??= BuildWorldRenderProfile(graphics: Divuvo.Engine.Core.EngineApp.Current is { IsHeadless: false },
            seaDrawMode, seaDrawDetail, seaSkinIndex, FloorDetailOf(_graphicsProfile));

    /// <summary>The default profile with the sea drawn as the host's settings say (flat, detailed, the one skin and the
    /// detailed floor unless told otherwise), and with graphics the reference sea palette, sky gradient and cloud
    /// presentation; validated before anything draws with it, so a setting out of range fails here.</summary>
    internal static DivuvoWorldRenderProfile BuildWorldRenderProfile(bool graphics, DivuvoOceanRenderMode seaMode = DivuvoOceanRenderMode.Flat,
        DivuvoOceanRenderDetail seaDetail = DivuvoOceanRenderDetail.Detailed, int seaSkin = DivuvoWorldRenderProfile.SourceDefaultOceanTextureIndex,
        DivuvoLandRenderDetail floorDetail = DivuvoLandRenderDetail.Detailed)
    {
        DivuvoWorldRenderProfile profile = DivuvoWorldRenderProfile.CreateSourceDefault();
        profile.seaDrawMode = seaMode;
        profile.seaDrawDetail = seaDetail;
        profile.seaSkinIndex = seaSkin;
        profile.groundLook = floorDetail;
        if (graphics)
        {
            profile.ApplyMobileReferenceOceanPalette();
            profile.ApplyMobileReferenceSkyGradient();
            profile.ApplyMobileReferenceCloudPresentation();
        }
        profile.Validate();
        return profile;
    }
}
