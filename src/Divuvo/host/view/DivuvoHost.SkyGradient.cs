using Divuvo.Engine.Graphics;
using Divuvo.Presentation;

namespace Divuvo.Host;

// The sky's ramp as the world's render profile lays it: its strength over the plain colours and its height in screen
// units from the sea line up. The sea line follows the game camera; the sky material is written again only when it
// moved, when a presentation is made or when the sea is drawn another way, so a still camera costs one comparison.
public sealed partial class DivuvoHost
{
    // Where the sea line (world height 0) was on the game camera's screen at its last pass, in clip-space units.
    private float _skyHorizonNdcY = -1f;

    /// <summary>The sea line's height on screen the sky's ramp stands on, in clip-space units (−1 bottom, 1 top).</summary>
    internal float SkyHorizonNdcY => _skyHorizonNdcY;

    /// <summary>Times the sky gradient was laid on the sky since start-up.</summary>
    internal long SkyGradientApplyCount { get; private set; }

    /// <summary>Lays the render profile's sky gradient on the sky at the last sea line, and the profile's cloud look on
    /// the clouds; nothing before the profile is made.</summary>
    internal void ApplySkyGradientFromProfile()
    {
        if (_worldRenderProfile is not { } profile)
        {
            return;
        }
        if (_worldPresentation is { } world)
        {
            DivuvoStormPresentation.ApplySkyGradient(world.Sky.Material, profile, _skyHorizonNdcY);
            ApplyCloudPresentationProfile(world.Scene.Clouds.Material);
            SkyGradientApplyCount++;
        }
    }

    /// <summary>The profile's billow reach and haze on a cloud material; nothing without one or without a profile.</summary>
    internal void ApplyCloudPresentationProfile(Material? cloudMaterial)
    {
        if (cloudMaterial is not null && _worldRenderProfile is { } profile)
        {
            DivuvoCloudPresentation.ApplyProfileLook(cloudMaterial, profile);
        }
    }

    /// <summary>Before the game camera draws: the sea line on its screen; when it moved, the sky's ramp is laid again.</summary>
    internal void ApplySkyHorizonForCamera(Camera camera)
    {
        if (!ReferenceEquals(camera, _sceneCamera) || !camera.Orthographic)
        {
            return;
        }
        float size = camera.OrthographicSize, y = camera.Transform.Position.Y;
        if (!float.IsFinite(size) || !(size > 0f) || !float.IsFinite(y))
        {
            return;
        }
        float horizon = DivuvoStormPresentation.ComputeSkyHorizonNdcY(y, size);
        if (horizon == _skyHorizonNdcY)
        {
            return;
        }
        _skyHorizonNdcY = horizon;
        ApplySkyGradientFromProfile();
    }
}
