using System.Numerics;
using Divuvo.Engine.Graphics;

namespace Divuvo.Presentation;

/// <summary>
/// The sky behind the world: the full-screen quad of the scene (the rain draws it too), its gradient following the
/// daylight of the snapshot's sky, from a pale day horizon under a blue zenith to a deep night blue. Owns its scene
/// object; the quad stays with the scene presentation that made it.
/// </summary>
public sealed class DivuvoSkyPresentation : IDisposable
{
    public const int SkySortingOrder = DivuvoWorldRenderProfile.SkySortingOrder;

    private static readonly Vector4 DayTop = new(0.30f, 0.55f, 0.85f, 1f);
    private static readonly Vector4 DayHorizon = new(0.72f, 0.86f, 0.95f, 1f);
    private static readonly Vector4 NightTop = new(0.01f, 0.02f, 0.06f, 1f);
    private static readonly Vector4 NightHorizon = new(0.06f, 0.09f, 0.17f, 1f);
    private static readonly int s_skyTop = ShaderProperty.PropertyToID("_SkyTop");
    private static readonly int s_skyHorizon = ShaderProperty.PropertyToID("_SkyHorizon");
    private readonly DivuvoPresenterObject _view;

    public DivuvoSkyPresentation(Material material, Mesh fullscreen)
    {
        Material = material ?? throw new ArgumentNullException(nameof(material));
        ArgumentNullException.ThrowIfNull(fullscreen);
        _view = new DivuvoPresenterObject("Sky", fullscreen, material, SkySortingOrder, RenderSpace.Clip, enabled: true, sharedMesh: true);
    }

    /// <summary>The full-screen quad the sky draws.</summary>
    public Mesh Mesh => _view.Mesh;

    public Material Material { get; }

    /// <summary>Drawn this frame; off while the sea covers the whole view.</summary>
    public bool Visible
    {
        get => _view.Renderer.Enabled;
        set => _view.Renderer.Enabled = value;
    }

    /// <summary>Zenith colour of the last update.</summary>
    public Vector4 Top { get; private set; } = DayTop;

    /// <summary>Horizon colour of the last update.</summary>
    public Vector4 Horizon { get; private set; } = DayHorizon;

    /// <summary>Colours the sky for <paramref name="daylight"/> in 0..1; a value that is not finite counts as full day.</summary>
    public void Apply(float daylight)
    {
        float day = float.IsFinite(daylight) ? Math.Clamp(daylight, 0f, 1f) : 1f;
        Material.SetFloat(DivuvoSceneLight.DaylightId, day);
        Top = Vector4.Lerp(NightTop, DayTop, day);
        Horizon = Vector4.Lerp(NightHorizon, DayHorizon, day);
        Material.SetVector(s_skyTop, Top);
        Material.SetVector(s_skyHorizon, Horizon);
    }

    /// <summary>The world ramp the sky draws with, once loaded (null: the plain two-colour gradient).</summary>
    public Texture2D? Ramp { get; private set; }

    /// <summary>Takes the sea's ramp picture the sky draws with; the ramp is the storm presentation's, shared and kept by it.</summary>
    public void UseRamp(Texture2D ramp)
    {
        ArgumentNullException.ThrowIfNull(ramp);
        Ramp = ramp;
        if (WorldRamp is null && PlaneRamp is null)
        {
            Material.SetTexture(DivuvoSkyGradient.SkyRampTextureId, ramp);
        }
    }

    /// <summary>The plane's sky ramp while the plane flies (shown over the world's and the sea's ramps); the caller keeps it.</summary>
    public Texture2D? PlaneRamp { get; private set; }

    /// <summary>Draws with the plane's sky ramp, or again with the world's or the sea's when <paramref name="ramp"/> is null.</summary>
    public void UsePlaneRamp(Texture2D? ramp)
    {
        PlaneRamp = ramp;
        Texture2D? shown = ramp ?? WorldRamp ?? Ramp;
        if (shown is not null)
        {
            Material.SetTexture(DivuvoSkyGradient.SkyRampTextureId, shown);
        }
    }

    /// <summary>The ramp of the world's own sky while one is shown (the sea's ramp is kept for the open sea).</summary>
    public Texture2D? WorldRamp { get; private set; }

    /// <summary>Draws with a world's own ramp, or again with the sea's when <paramref name="ramp"/> is null; the sky owns
    /// and disposes a world ramp it no longer shows.</summary>
    public void UseWorldRamp(Texture2D? ramp)
    {
        if (!ReferenceEquals(WorldRamp, ramp))
        {
            WorldRamp?.Dispose();
        }
        WorldRamp = ramp;
        Texture2D? shown = PlaneRamp ?? ramp ?? Ramp;
        if (shown is not null)
        {
            Material.SetTexture(DivuvoSkyGradient.SkyRampTextureId, shown);
        }
    }

    public void Dispose()
    {
        WorldRamp?.Dispose();
        WorldRamp = null;
        Ramp = null;
        _view.Dispose();
    }
}
