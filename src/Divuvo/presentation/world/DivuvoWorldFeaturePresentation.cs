using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Resources;
using Divuvo.Engine.Scene;
using Divuvo.World;

namespace Divuvo.Presentation.World;

/// <summary>
/// The pictures a world draws of its own features, in two layers of world shapes: one behind the sea (the far
/// volcano) and one in front of the ship (falling lava, embers, floes, meteors); the sky's own things, the snow and
/// the shafts of light are the polar presentation's. Made for a world that has such features, presented once a frame
/// by the host after its world steps, disposed with the session's presentation.
/// </summary>
public sealed class DivuvoWorldFeaturePresentation : IDisposable
{
    public const int BackSortingOrder = -60;
    public const int FrontSortingOrder = 60;
    public const int BackQuads = 512;
    public const int FrontQuads = 1024;
    public const int FloeBackSortingOrder = 8;
    public const int FloeFrontSortingOrder = 35;

    /// <param name="resources">Where the floe field's picture is looked for; without it, or without the picture, the
    /// field's atlas is painted in code.</param>
    public DivuvoWorldFeaturePresentation(ShaderRegistry shaders, DivuvoWorldDefinition world, ResourceStore? resources = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        World = world;
        Back = new DivuvoWorldQuadBatch(shaders, "World features behind", BackQuads, BackSortingOrder, 0.11f);
        Front = new DivuvoWorldQuadBatch(shaders, "World features in front", FrontQuads, FrontSortingOrder, 0.04f);
        if (world.Volcano is not null)
        {
            Volcano = new DivuvoVolcanoMountain();
        }
        if (world.Floes is { } field)
        {
            _floePicture = FloePicture(field, resources);
            // Both planes of floes draw with one material, so they are lit as one.
            FloeMaterial = DivuvoWorldPictureBatch.CreateMaterial(shaders, "World Floes (Runtime)", _floePicture);
            _floeRoot = new GameObject("World Floes");
            // A floe is one quad, or two when its foot under the water takes the under tint.
            FloesBack = new DivuvoWorldPictureBatch("World Floes Back", DivuvoWorldFloes.Capacity * 2, FloeBackSortingOrder, 0.095f, FloeMaterial);
            FloesFront = new DivuvoWorldPictureBatch("World Floes Front", DivuvoWorldFloes.Capacity * 2, FloeFrontSortingOrder, 0.06f, FloeMaterial);
            FloesBack.Transform.SetParent(_floeRoot.Transform);
            FloesFront.Transform.SetParent(_floeRoot.Transform);
        }
    }

    private readonly Texture2D? _floePicture;
    private readonly GameObject? _floeRoot;

    /// <summary>The one material of both planes of floes, for a world with a floe field.</summary>
    public Material? FloeMaterial { get; }

    /// <summary>The object both planes of floes hang under, for a world with a floe field.</summary>
    public GameObject? FloeRoot => _floeRoot;

    /// <summary>The floes behind the ships and in front of them, for a world with a floe field.</summary>
    public DivuvoWorldPictureBatch? FloesBack { get; }

    public DivuvoWorldPictureBatch? FloesFront { get; }

    /// <summary>The field's picture: the resource when the game has it, else the atlas painted in code; clamped at its
    /// edges and filtered trilinear.</summary>
    private static Texture2D FloePicture(DivuvoWorldFloeField field, ResourceStore? resources)
    {
        string path = field.PictureResource ?? "";
        Texture2D picture;
        if (resources is not null && path.Length > 0 && resources.Exists(path))
        {
            picture = Texture2D.Load(resources, path, mipChain: true);
        }
        else
        {
            byte[] painted = DivuvoWorldFloeArt.Paint(field, out int width, out int height);
            picture = Texture2D.FromRgba32(width, height, painted, mipChain: true, name: path.Length > 0 ? path : "World floes (painted)");
        }
        picture.WrapMode = TextureWrapMode.Clamp;
        picture.FilterMode = FilterMode.Trilinear;
        return picture;
    }

    /// <summary>Hides or shows both planes of floes with the world's pictures; hidden, the field goes on moving.</summary>
    public void SetFloesHidden(bool hidden)
    {
        if (_floeRoot is { } root && root.ActiveSelf == hidden)
        {
            root.SetActive(!hidden);
        }
    }

    /// <summary>The floe field the host steps, and the frame it stepped it with.</summary>
    public DivuvoWorldFloes? Floes { get; set; }

    public DivuvoWorldFloes.Frame FloeFrame { get; set; }

    /// <summary>The least daylight of the floes: the world sky's ice glow.</summary>
    public float IceGlow => World.Sky?.IceGlow ?? 0f;

    /// <summary>True when a world has features this presentation draws.</summary>
    public static bool Wanted(DivuvoWorldDefinition world) =>
        world is { IsSea: false } && (world.Volcano is not null || world.Floes is not null);

    public DivuvoWorldDefinition World { get; }

    public DivuvoWorldQuadBatch Back { get; }

    public DivuvoWorldQuadBatch Front { get; }

    /// <summary>The volcano on the horizon, for a world with a volcano.</summary>
    public DivuvoVolcanoMountain? Volcano { get; }

    /// <summary>Draws every feature of the frame. <paramref name="view"/> is the visible world (x, y, width, height),
    /// <paramref name="seconds"/> the simulation's clock, <paramref name="lampSpot"/> the lamp's spot on the lit shapes.</summary>
    public void Present(Vector4 view, float seconds, Func<float, float> seaAt, float daylight, Vector4 nightTint, Vector4 lampSpot = default)
    {
        Back.Begin();
        Front.Begin();
        Volcano?.Draw(Back, view, seconds);
        Back.End(daylight, nightTint, lampSpot);
        Front.End(daylight, nightTint, lampSpot);
        if (FloesBack is { } floesBack && FloesFront is { } floesFront)
        {
            floesBack.Begin();
            floesFront.Begin();
            Floes?.Draw(FloeFrame, floesBack, floesFront);
            floesBack.End();
            floesFront.End();
            if (floesBack.Count + floesFront.Count > 0)
            {
                // The ice is never darker than the sky's ice glow.
                LightFloes(floesBack.Material, daylight, nightTint, lampSpot);
            }
        }
    }

    private void LightFloes(Material material, float daylight, Vector4 nightTint, Vector4 lampSpot)
    {
        DivuvoSceneLight.Apply(material, daylight, nightTint);
        DivuvoSceneLight.ApplyLamp(material, lampSpot);
        if (material.HasProperty(DivuvoSceneLight.DaylightId) && material.GetFloat(DivuvoSceneLight.DaylightId) < IceGlow)
        {
            material.SetFloat(DivuvoSceneLight.DaylightId, IceGlow);
        }
    }

    public void Dispose()
    {
        Back.Dispose();
        Front.Dispose();
        FloesBack?.Dispose();
        FloesFront?.Dispose();
        if (_floeRoot is not null)
        {
            EngineObject.Destroy(_floeRoot);
        }
        _floePicture?.Dispose();
    }
}
