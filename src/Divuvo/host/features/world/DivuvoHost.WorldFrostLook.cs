/*
 * Turns the frost state into shader values on the ship's material. UpdateWorldFrost calls
 * ApplyWorldFrostLook on each frame with frost, which measures the ship if this session has not
 * been measured, gets the rime picture on first need, packs the values into vectors and hands them
 * to SetWorldFrostOnMaterial. Without a frost or a session it calls RemoveWorldFrostLook instead,
 * which switches the shader keyword off on the material remembered from the last application.
 */
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Presentation.World;
using Divuvo.World;

namespace Divuvo.Host;

// How the frost shows on the ship: the ship's material takes the frost keyword, the rime picture and the frost's
// stages every frame; the ship's shape (how high it stands above the water) is measured once per session.
public sealed partial class DivuvoHost
{
    public const string WorldFrostKeyword = "PELWICK_FROST";
    public const float WorldFrostSnow = 0.9f;

    internal static readonly int WorldFrostStateId = ShaderProperty.PropertyToID("_PelwickFrostState");
    internal static readonly int WorldRimeTilesId = ShaderProperty.PropertyToID("_PelwickRimeTiles");
    internal static readonly int WorldFrostStagesId = ShaderProperty.PropertyToID("_PelwickFrostStages");
    internal static readonly int WorldFrostShapeId = ShaderProperty.PropertyToID("_PelwickFrostShape");
    internal static readonly int WorldFrostMeltId = ShaderProperty.PropertyToID("_PelwickFrostMelt");
    internal static readonly int WorldRimeTextureId = ShaderProperty.PropertyToID("_PelwickRimeTex");

    /// <summary>
    /// A reference into _outsideLayout, not a copy: assigning it changes the value stored there.
    /// </summary>
    private ref Vector3 _worldFrostShape => ref _outsideLayout.WorldFrostShape;
    /// <summary>
    /// Set only after a successful measurement, so a ship without usable vertices is tried again on
    /// the next frame.
    /// </summary>
    private ulong _worldFrostShapeSession;
    private bool _worldFrostLookOn;
    /// <summary>
    /// The material last given the frost, kept so that the removal reaches that one even if the
    /// presentation is already gone.
    /// </summary>
    private Material? _worldFrostLookMaterial;
    private Texture2D? _worldRimePicture;

    /// <summary>The three lengths the frost shader is given: spray band, rigging from, top of the ship (m above the sea).</summary>
    internal Vector3 WorldFrostShape => _worldFrostShape;

    internal bool WorldFrostLookOn => _worldFrostLookOn;

    /// <summary>The shape from a ship standing <paramref name="height"/> above the water (at least 4 m).</summary>
    public static Vector3 WorldFrostShapeOf(float height)
    {
        // A height of 40 gives a spray band of 4.8, rigging from 16.8 and a top of 42. A height of
        // 2 counts as 4 and gives the lower limits 1.5 and 3, with a top of 6; from 50 up the
        // spray band stays at 6.
        float h = MathF.Max(4f, height);
        return new Vector3(MathF.Max(1.5f, MathF.Min(6f, 0.12f * h)), MathF.Max(3f, 0.42f * h), h + 2f);
    }

    private void MeasureWorldFrostShape()
    {
        if (_session is not { } session || _ports.Library is not { } native || _worldFrostShapeSession == session.SessionId)
        {
            return;
        }
        var vertices = native.ShipRenderVertices;
        // The count is held to the array's length, since the snapshot's number and the array come
        // from separate members.
        int count = (int)Math.Min(native.SnapshotInfo.PositionCount, (uint)vertices.Length);
        float top = float.NegativeInfinity, left = float.PositiveInfinity, right = float.NegativeInfinity;
        float uLeft = 0f, uRight = 0f;
        for (int i = 0; i < count; i++)
        {
            float x = vertices[i].X, y = vertices[i].Y;
            // Far-off points are left out, because a single one would stretch the ship's top or
            // its ends.
            if (float.IsNaN(x) || MathF.Abs(x) > 100000f || MathF.Abs(y) > 100000f)
            {
                continue;
            }
            top = MathF.Max(top, y);
            // The texture's U is kept along with each end of the ship, to tell below which way the
            // picture runs.
            if (x < left)
            {
                (left, uLeft) = (x, vertices[i].U);
            }
            if (x > right)
            {
                (right, uRight) = (x, vertices[i].U);
            }
        }
        // Still infinite when no vertex was usable: the earlier shape stays and the session is not
        // marked.
        if (!float.IsFinite(top))
        {
            return;
        }
        // The sea is read under the ship's middle; without a height there the surface counts as 0.
        float surface = TryGetToolSeaY((left + right) / 2f, out float sea) && !float.IsNaN(sea) ? sea : 0f;
        _worldFrostShape = WorldFrostShapeOf(top - surface);
        // When U falls from left to right, say 1 at the left end and 0 at the right, the sign is
        // -1; otherwise, equal values included, it is 1.
        _worldFrostBowSign = uRight < uLeft ? -1 : 1;
        _worldFrostShapeSession = session.SessionId;
    }

    /// <summary>Lays the frost's stages on the ship's material (the look goes on with the first frost frame).</summary>
    private void ApplyWorldFrostLook(DivuvoWorldFrost frost, Vector4 stages)
    {
        if (_worldPresentation?.ShipMaterial is not { } material)
        {
            return;
        }
        if (!ReferenceEquals(_worldFrostLookMaterial, material))
        {
            // A changed material counts as unfrosted until its values are laid at the end; if
            // getting the picture throws, the flag stays off.
            _worldFrostLookOn = false;
            _worldFrostLookMaterial = material;
        }
        MeasureWorldFrostShape();
        // A resource file wins over the painted picture, and having neither is an error. The
        // result is kept for later frames.
        if (_worldRimePicture is null && frost.RimeResource is { } rime)
        {
            _worldRimePicture = App.Resources.Exists(rime) ? Texture2D.Load(App.Resources, rime, mipChain: true)
                : DivuvoWorldPictureArt.Paint(rime, out int w, out int h) is { } painted ? Texture2D.FromRgba32(w, h, painted, mipChain: true, name: rime)
                : throw new InvalidOperationException("A world picture is missing: Resources/" + rime);
            // The tile counts can exceed 1, so the picture has to repeat beyond its edge.
            _worldRimePicture.WrapMode = TextureWrapMode.Repeat;
        }
        DivuvoShipCatalogEntry ship = SelectedShipEntry;
        float width = ship.ShipSizeWidth > 0 ? ship.ShipSizeWidth : 100f;
        float height = ship.ShipSizeHeight > 0 ? ship.ShipSizeHeight : 40f;
        // The snow cap becomes a share of the ship's height: 0.8 m on a 40 m ship is 0.02.
        var state = new Vector4(frost.SnowCapMetres / height, Math.Clamp(frost.Film, 0f, 1f), WorldFrostSnow, _worldFrostBowSign);
        // With 4 repeats per 100 m, a ship 250 m wide gets 10 across.
        var tiles = new Vector4(width / 100f * frost.RimeRepeatsPer100Metres, height / 100f * frost.RimeRepeatsPer100Metres, 0f, 0f);
        var shape = new Vector4(_worldFrostShape, _world.Sky?.IceGlow ?? 0f);
        // The second value is one over the melting span, which is held to at least 1 so that equal
        // limits cannot divide by zero; a span of 10 gives 0.1.
        var melt = new Vector4(frost.MeltKelvin, 1f / MathF.Max(1f, frost.MeltFullKelvin - frost.MeltKelvin), frost.RigThicken, 0f);
        SetWorldFrostOnMaterial(material, true, state, tiles, stages, shape, melt, _worldRimePicture);
        _worldFrostLookOn = true;
    }

    internal static void SetWorldFrostOnMaterial(Material? material, bool on, Vector4 state, Vector4 tiles, Vector4 stages, Vector4 shape, Vector4 melt,
        Texture2D? rime)
    {
        if (material is null)
        {
            return;
        }
        // Switching off ignores the other arguments, and a material without the keyword is left
        // untouched.
        if (!on)
        {
            if (material.IsKeywordEnabled(WorldFrostKeyword))
            {
                material.DisableKeyword(WorldFrostKeyword);
                material.SetVector(WorldFrostStateId, Vector4.Zero);
            }
            return;
        }
        if (!material.IsKeywordEnabled(WorldFrostKeyword))
        {
            material.EnableKeyword(WorldFrostKeyword);
        }
        material.SetVector(WorldFrostStateId, state);
        material.SetVector(WorldRimeTilesId, tiles);
        material.SetVector(WorldFrostStagesId, stages);
        material.SetVector(WorldFrostShapeId, shape);
        material.SetVector(WorldFrostMeltId, melt);
        // Without a picture the material keeps the texture it has.
        if (rime is not null)
        {
            material.SetTexture(WorldRimeTextureId, rime);
        }
    }

    /// <summary>Takes the frost off the ship when its world goes.</summary>
    internal void RemoveWorldFrostLook()
    {
        // This runs on every frame without frost, so it returns early once the look is off.
        if (!_worldFrostLookOn)
        {
            return;
        }
        _worldFrostLookOn = false;
        SetWorldFrostOnMaterial(_worldFrostLookMaterial, false, default, default, default, default, default, null);
        _worldFrostLookMaterial = null;
        // With the step back at 0, a frost that returns in the same session at a higher level
        // differs from it, and UpdateWorldFrost marks the strength due again.
        _worldFrostStep = 0;
        _worldFrostGrown = 0f;
    }
}
