using Divuvo.Presentation;

namespace Divuvo.Host;

// The world's render profile: made once, when the first presentation is made, and kept while the game runs.
public sealed partial class DivuvoHost
{
    private DivuvoWorldRenderProfile? _worldRenderProfile;

    /// <summary>The profile every world presentation of this run draws with.</summary>
    internal DivuvoWorldRenderProfile WorldRenderProfile =>
        _worldRenderProfile ??= BuildWorldRenderProfile(graphics: Divuvo.Engine.Core.EngineApp.Current is { IsHeadless: false });

    /// <summary>The default profile with the sea as this game draws it (flat, in a crest and a body strip, the one
    /// skin, the detailed floor at every quality), and with graphics the reference sea palette, sky gradient and
    /// cloud presentation; validated before anything draws with it.</summary>
    internal static DivuvoWorldRenderProfile BuildWorldRenderProfile(bool graphics)
    {
        DivuvoWorldRenderProfile profile = DivuvoWorldRenderProfile.CreateSourceDefault();
        profile.seaDrawMode = DivuvoOceanRenderMode.Flat;
        profile.seaDrawDetail = DivuvoOceanRenderDetail.Detailed;
        profile.seaSkinIndex = DivuvoWorldRenderProfile.SourceDefaultOceanTextureIndex;
        profile.groundLook = DivuvoLandRenderDetail.Detailed;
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
