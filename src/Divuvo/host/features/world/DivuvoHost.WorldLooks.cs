using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Presentation;
using Divuvo.Presentation.Floor;
using Divuvo.Presentation.Wonders;
using Divuvo.Presentation.World;
using Divuvo.Quality;
using Divuvo.World;

namespace Divuvo.Host;

// How a world other than the open sea looks: its water over the sea's materials, its floor picture with the ice or
// coral on it, the sea's layers it hides, its sky and light, and the three things made for it (backdrop and props,
// polar sky, seabed dressing). The look goes on at the first frame of a session in the world and comes off when a
// session in another world (the open sea included) begins; the sea and floor materials it paints are rebuilt here
// for the graphics quality as well, so a rebuild never loses the world's colours.
public sealed partial class DivuvoHost
{
    private bool _worldLookApplied;

    /// <summary>The current world's look is on.</summary>
    internal bool WorldLookApplied => _worldLookApplied;

    // The sea is drawn by a presentation of the running session; before it is made (the first frame of a session
    // comes before its presentation) the new presentation takes the look when it is made.
    private DivuvoWorldPresentation? CurrentWorldPresentation =>
        _worldPresentation is { } presentation && LibraryView is { } native && _worldPresentationSession == native.SessionId ? presentation : null;

    /// <summary>Turns the look of the session's world on (nothing for the open sea); what already matches the world
    /// (its props, polar sky and seabed look) is kept.</summary>
    internal void ApplyWorldLook()
    {
        DivuvoWorldDefinition world = _world;
        if (world.IsSea)
        {
            return;
        }
        _worldLookApplied = true;
        if (CurrentWorldPresentation is { } presentation)
        {
            if (world.Water is not null)
            {
                RebuildOceanMaterials();
            }
            ApplyWorldFloorPicture();
            ApplyWorldHiddenLayers(world.HiddenLayers, hidden: true);
            presentation.ShowWorldSky(world);
        }

        _features.Props.Make(App.IsHeadless, () => HostShaders(App), App.Resources, _worldBackdropPicture);
        ApplyWorldPolarLook();
        _features.SeabedLook.Make(App.IsHeadless, () => HostShaders(App), App.Resources);
    }

    /// <summary>Turns the look off when it is on: everything made for the world goes, every layer shows again and the
    /// sea and floor take the sea's own materials back.</summary>
    internal void RemoveWorldLook()
    {
        if (!_worldLookApplied)
        {
            return;
        }
        _worldLookApplied = false;
        _features.Props.Remove();
        RemoveWorldPolarLook();
        _features.SeabedLook.Remove();
        if (_worldPresentation is { } presentation)
        {
            ApplyWorldHiddenLayers(presentation.Scene.HiddenLayers, hidden: false);
            presentation.ShowWorldSky(DivuvoWorlds.Sea);
            if (_worldRenderProfile is { } profile)
            {
                RebuildOceanMaterials();
                RebuildFloorMaterials(profile.groundLook);
            }
        }
    }

    /// <summary>A presentation made for a new session draws with materials made here, and, while the look is on,
    /// with the world's water, floor, hidden layers and sky.</summary>
    private void DressNewWorldPresentation(DivuvoWorldPresentation presentation)
    {
        RebuildOceanMaterials();
        RebuildFloorMaterials(FloorDetailOf(_graphicsProfile));
        if (_worldLookApplied && !_world.IsSea)
        {
            ApplyWorldHiddenLayers(_world.HiddenLayers, hidden: true);
            presentation.ShowWorldSky(_world);
        }
    }

    /// <summary>
    /// Makes the sea's materials again from the render profile, one behind and one in front of the ships per strip
    /// of its draw detail, each sampling the sea's grain and cloud light; the old ones go and the renderers take the
    /// new. A failure while making them leaves the old ones in use. The world's water goes on them when the look is on.
    /// </summary>
    internal void RebuildOceanMaterials()
    {
        if (_worldRenderProfile is not { } profile || _worldPresentation is not { } presentation)
        {
            throw new InvalidOperationException("The sea's materials need the render profile and the cloud light strip");
        }
        Texture2D light = presentation.Ocean.CloudLightStrip;
        profile.Validate();
        ShaderRegistry shaders = HostShaders(App);
        int n = DivuvoSea.StripCount(profile.seaDrawDetail);
        var water = new Material[n];
        var foreground = new Material[n];
        for (int i = 0; i < n; i++)
        {
            DivuvoOceanSection strip = DivuvoSea.StripAt(profile.seaDrawDetail, i);
            // A material that fails to be made throws before the sea takes any of the new ones.
            water[i] = DivuvoSea.CreateMaterial(shaders, profile, DivuvoOceanPass.BackgroundOpaque, strip, presentation.SeaGrain, light);
            foreground[i] = DivuvoSea.CreateMaterial(shaders, profile, DivuvoOceanPass.ForegroundTransparent, strip, presentation.SeaGrain, light);
        }
        presentation.Ocean.UseSeaMaterials(water, foreground);
        OceanMaterialRebuilds++;
        ApplyWorldWaterToSeaMaterials();
    }

    /// <summary>Times the sea's materials were made again.</summary>
    internal int OceanMaterialRebuilds { get; private set; }

    /// <summary>The sea's materials behind the ships, strip 0 (the crest of the detailed sea).</summary>
    internal Material? WaterMaterial => _worldPresentation?.Ocean.WaterMaterials[0];

    /// <summary>Strip 1 behind the ships; null when the sea is drawn as one strip.</summary>
    internal Material? WaterLowerMaterial => _worldPresentation?.Ocean.WaterMaterials is { Length: 2 } m ? m[1] : null;

    /// <summary>The sea's materials in front of the ships, strip 0.</summary>
    internal Material? ForegroundOceanMaterial => _worldPresentation?.Ocean.ForegroundOceanMaterials[0];

    /// <summary>Strip 1 in front of the ships; null when the sea is drawn as one strip.</summary>
    internal Material? ForegroundOceanLowerMaterial => _worldPresentation?.Ocean.ForegroundOceanMaterials is { Length: 2 } m ? m[1] : null;

    /// <summary>The world's water over every sea material, when the look is on and the world has water.</summary>
    private void ApplyWorldWaterToSeaMaterials()
    {
        if (_worldLookApplied && _world is { IsSea: false, Water: { } water } && _worldPresentation is { } presentation)
        {
            ApplyWorldWater(presentation.Ocean, water, _worldScale);
        }
    }

    /// <summary>A world's water on the sea's materials behind the ships and, with what shows through it, in front.</summary>
    internal static void ApplyWorldWater(DivuvoOceanPresentation ocean, DivuvoWorldWater water, float scale)
    {
        foreach (Material material in ocean.WaterMaterials)
        {
            DivuvoSea.ApplyWorldWater(material, water, scale, inFrontOfShip: false);
        }
        foreach (Material material in ocean.ForegroundOceanMaterials)
        {
            DivuvoSea.ApplyWorldWater(material, water, scale, inFrontOfShip: true);
        }
    }

    internal static DivuvoLandRenderDetail FloorDetailOf(DivuvoGraphicsProfile profile) =>
        profile.LandDetail == DivuvoRenderDetail.Detailed ? DivuvoLandRenderDetail.Detailed : DivuvoLandRenderDetail.Basic;

    /// <summary>Makes the floor's materials for <paramref name="detail"/> when a presentation exists (the detailed
    /// floor mottled by the host's detail noise, the basic one without; they keep the old ones' tints and light),
    /// then lays the world's floor picture on them; the open sea's floor shows the sea's own pictures.</summary>
    internal void RebuildFloorMaterials(DivuvoLandRenderDetail detail)
    {
        if (_worldPresentation is not { } presentation)
        {
            return;
        }
        if (detail == DivuvoLandRenderDetail.Detailed)
        {
            EnsureFloorDetailedNoiseTexture();
        }
        // Without the noise (no window, or it could not be made) the detailed floor draws as the basic one.
        if (!presentation.RebuildFloorMaterials(detail == DivuvoLandRenderDetail.Detailed && _floorDetailedNoiseTexture is null ? DivuvoLandRenderDetail.Basic : detail,
            _floorDetailedNoiseTexture))
        {
            // The materials in force stay; whatever world they showed comes off them first.
            ApplyWorldFloor(presentation.FloorLook, null, 1f, float.NaN, float.NaN);
        }
        ApplyWorldFloorPicture();
    }

    /// <summary>The world's floor on both floor layers while its look is on (a world without a floor picture keeps
    /// the sea's pictures in its own colours).</summary>
    private void ApplyWorldFloorPicture()
    {
        if (_worldLookApplied && _world is { IsSea: false } world && _worldPresentation is { } presentation)
        {
            ApplyWorldFloor(presentation.FloorLook, world, _worldScale, _worldFloorRepeatOverride, _worldFloorBlurOverride);
        }
    }

    /// <summary>
    /// A world's floor on both layers: its floor colours, its picture repeated at its length (or
    /// <paramref name="repeatOverride"/>, NaN for none) grown with <paramref name="scale"/>, and its ice or coral
    /// (blurred by <paramref name="blurOverride"/> when it is a number). The open sea (or no world) gets the sea's
    /// colours and pictures back, without ice or coral.
    /// </summary>
    internal static void ApplyWorldFloor(DivuvoSeaFloorLook look, DivuvoWorldDefinition? world, float scale, float repeatOverride, float blurOverride)
    {
        ArgumentNullException.ThrowIfNull(look);
        DivuvoWorldDefinition? shown = world is { IsSea: false } ? world : null;
        DivuvoWorldLooks.ApplyFloor(look.Silt, look.Bedrock, shown);
        if (shown?.Floor is not { PictureResource: { } path } floor)
        {
            look.ShowSeaPictures();
            return;
        }
        Texture2D picture = look.WorldPicture(path);
        float repeats = WorldFloorRepeatsPerMetre(floor, repeatOverride, scale);
        foreach (Material material in (ReadOnlySpan<Material>)[look.Silt, look.Bedrock])
        {
            material.DisableKeyword(DivuvoSeaFloorLook.IceKeyword);
            material.DisableKeyword(DivuvoSeaFloorLook.ReefKeyword);
            DivuvoFloorDetailedCatalog.ApplyWorldPicture(material, picture, repeats);
            ApplyWorldIceLook(material, floor, scale);
            ApplyWorldCoralLook(material, floor, blurOverride);
        }
        look.RefreshOrigin();
    }

    /// <summary>Repeats of a floor picture per metre: its length (the override when one is set) times the world's
    /// scale, never below a millimetre.</summary>
    internal static float WorldFloorRepeatsPerMetre(DivuvoWorldFloor floor, float repeatOverride, float scale) =>
        1f / MathF.Max((float.IsNaN(repeatOverride) ? floor.RepeatMetres : repeatOverride) * scale, 0.001f);

    /// <summary>The floor's ice: snow on top, the ice colour under it, fitted to the world's scale.</summary>
    internal static void ApplyWorldIceLook(Material? material, DivuvoWorldFloor floor, float scale)
    {
        if (material is null || floor.Ice is not { } ice)
        {
            return;
        }
        material.EnableKeyword(DivuvoSeaFloorLook.IceKeyword);
        material.SetVector(DivuvoSeaFloorLook.IceUnder, new Vector4(ice.Under.R / 255f, ice.Under.G / 255f, ice.Under.B / 255f, ice.Under.A / 255f));
        material.SetVector(DivuvoSeaFloorLook.IceFit, new Vector4(ice.SnowMetres * scale, ice.TurnMetres * scale, ice.FadeMetres * scale, 0f));
    }

    /// <summary>The floor's coral, blurred by the launch option when it set one; none of it grows with the scale.</summary>
    internal static void ApplyWorldCoralLook(Material? material, DivuvoWorldFloor floor, float blurOverride)
    {
        if (material is null || floor.Coral is not { } coral)
        {
            return;
        }
        material.EnableKeyword(DivuvoSeaFloorLook.ReefKeyword);
        float blur = float.IsNaN(blurOverride) ? coral.BodyBlur : blurOverride;
        material.SetVector(DivuvoSeaFloorLook.ReefFit, new Vector4(coral.CoralMetres, blur, coral.ShallowMetres, coral.ShallowLight));
    }

    /// <summary>Hides (or shows again) the sea's layers a world does without: the clouds, the rain and the sea's plants
    /// are left undrawn by the scene; the world's own sky draws in place of the sea's, and the fish and the floor
    /// dust read the world's layers themselves.</summary>
    private void ApplyWorldHiddenLayers(DivuvoWorldLayers layers, bool hidden)
    {
        if (_worldPresentation is not { } presentation)
        {
            return;
        }
        DivuvoScenePresentation scene = presentation.Scene;
        scene.HiddenLayers = hidden ? scene.HiddenLayers | layers : scene.HiddenLayers & ~layers;
    }

    /// <summary>A world's frost starts with its look; its sky things (aurora, planet, snow, light under the sea) are made
    /// when the world has them, and kept for the same world.</summary>
    private void ApplyWorldPolarLook()
    {
        if (_world.IsSea)
        {
            return;
        }
        if (_world.Frost is not null)
        {
            _features.Frost.StartSession();
        }
        _features.PolarSky.Make(App.IsHeadless, () => HostShaders(App));
    }

    /// <summary>Everything the polar and the other world features left on the scene goes with the polar look.</summary>
    private void RemoveWorldPolarLook()
    {
        _features.PolarSky.Remove();
        _features.Frost.RemoveLook();
        DivuvoWorldSmokeSteam.Apply(_worldPresentation?.GpuSmoke?.Material, _world, on: false);
        _features.Floes.Remove();
        _features.Fireworks.Remove();
        _features.WorldButton.Clear();
        _features.Icicles.Remove();
        _features.Reef.RemovePictures();
        _features.Volcano.RemovePictures();
        EndWorldHintVisit();
        _worldSettingsForced = false;
        _worldIceberg = default;
        _worldIcebergNear = float.NaN;
        _worldIcebergFar = float.NaN;
    }
}
