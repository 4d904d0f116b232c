using Divuvo.Engine.Graphics;
using Raylib_cs;

namespace Divuvo.Host;

// The per-frame world, after the snapshot was read: the world's own features step in a fixed order, the world
// button takes its input, then the feature pictures draw from the frame's view.
public sealed partial class DivuvoHost
{
    /// <summary>The key that presses the world's own button (the eruption, the tide, the meteor, the giant wave).</summary>
    public const KeyboardKey WorldButtonKey = KeyboardKey.F8;

    /// <summary>Frames the world features were presented.</summary>
    internal int WorldFeatureFrames { get; private set; }

    /// <summary>The world's steps of one frame: sea, drain, reef tide, volcano, meteors, frost, the world's settings, floes, then the button, then the pictures.</summary>
    internal void UpdateWorldFrame()
    {
        RefreshAttachmentSelectionPreview();
        if (_world.IsSea || _session is null)
        {
            RemoveWorldFloes();
            RemoveWorldProps();
            RemoveWorldSeabedLook();
            RemoveWorldIcicles();
            RemoveWorldFrostLook();
            RemoveWorldPolarSky();
            RemoveFireworksButton();
            RemoveWorldFireworks();
            ApplyWorldSmokeSteam(on: false);
            UpdateWorldHints();
            return;
        }
        UpdateWorldOcean();
        UpdateWorldDrain();
        UpdateWorldReef();
        UpdateWorldVolcano();
        UpdateWorldMoon();
        UpdateWorldFrost();
        UpdateWorldSettings();
        UpdateWorldIcicles();
        UpdateWorldFloes();
        UpdateWorldButton();
        UpdateWorldFireworks();
        PresentWorldFeatures();
        PresentWorldProps();
        UpdateWorldSeabedLook();
        PresentWorldPolarSky();
        ApplyWorldSmokeSteam(on: true);
        UpdateWorldHints();
    }

    private void PresentWorldFeatures()
    {
        if (_worldPresentation?.WorldFeatures is not { } features)
        {
            return;
        }
        if (_ports.Library is { } native)
        {
            features.WorldZeroX = -native.WorldOriginX;
            features.Wind = native.WindRenderState.CurrentX;
            features.StormRain = native.StormRenderState.IsActive != 0 ? Math.Clamp(native.StormRenderState.Downpour, 0f, 1f) : 0f;
        }
        features.Present(SkyView(), WorldVolcanoSeconds, WorldSeaHeightAt, _worldPresentation.Daylight, new System.Numerics.Vector4(0.22f, 0.26f, 0.38f, 1f));
        WorldFeatureFrames++;
    }
}
