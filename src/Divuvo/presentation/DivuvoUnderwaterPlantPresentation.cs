using System.Numerics;
using Divuvo.Engine.Graphics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// The plants on the sea floor: one upright quad per plant of the snapshot, standing on its base, as tall as
/// four times its scale, its species drawn by the shader. Placement changes only with the stream's static
/// revision, so the mesh is rebuilt then; the sway follows the plant clock and the current every frame.
/// </summary>
public sealed class DivuvoUnderwaterPlantPresentation : IDisposable
{
    public const string ShaderPath = "Shaders/Pelwick/PelwickUnderwaterPlant";
    public const int MaxPlants = 512;

    /// <summary>Above the floor's bedrock, under the sea drawn in front of everything.</summary>
    public const int SortingOrder = 34;

    /// <summary>A plant's height over its scale.</summary>
    public const float HeightPerScale = 4f;

    private static readonly float[] s_widthPerScale = [0.9f, 1.6f, 2.2f, 1.2f, 2.6f, 1.4f, 1.9f];
    private static readonly int s_clock = ShaderProperty.PropertyToID("_PlantClock");
    private static readonly int s_sway = ShaderProperty.PropertyToID("_PlantSway");
    private readonly PlantVertex[] _vertices = new PlantVertex[4 * MaxPlants];
    private readonly Mesh _mesh;
    private readonly DivuvoPresenterObject _view;
    private ulong _revision;
    private bool _built;

    public DivuvoUnderwaterPlantPresentation(ShaderRegistry shaders)
    {
        ArgumentNullException.ThrowIfNull(shaders);
        Material = new Material(shaders.Load(ShaderPath)) { Name = "Underwater plants", Blend = BlendMode.Alpha };
        _mesh = DivuvoQuadMesh.Create("Underwater plants", MaxPlants,
            new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
            new VertexAttributeDescriptor(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 4, 0),
            new VertexAttributeDescriptor(VertexAttribute.TexCoord1, VertexAttributeFormat.Float32, 2, 0));
        _mesh.Bounds = new Bounds(Vector3.Zero, new Vector3(100000f));
        _view = new DivuvoPresenterObject("Underwater plants", _mesh, Material, SortingOrder);
    }

    public Material Material { get; }

    public MeshRenderer Renderer => _view.Renderer;

    /// <summary>Plants drawn (those of scale 0 are not), and how often the mesh was rebuilt.</summary>
    public int PlantCount { get; private set; }

    public long RebuildCount { get; private set; }

    /// <summary>Shows the snapshot's plants; <paramref name="staticRevision"/> says when their placement changed.</summary>
    public void ApplySnapshot(ReadOnlySpan<UnderwaterPlantRenderSpec> plants, int count, uint speciesCount, ulong staticRevision,
        in UnderwaterPlantRenderState state)
    {
        ObjectDisposedException.ThrowIf(_view.IsDisposed, this);
        if (count < 0 || count > plants.Length || count > MaxPlants)
        {
            throw new InvalidOperationException("Native underwater-plant count " + count + " exceeds the plant mesh");
        }
        if (speciesCount == 0 || speciesCount > s_widthPerScale.Length)
        {
            throw new InvalidOperationException("Native build has " + speciesCount + " plant species; the plants draw " + s_widthPerScale.Length);
        }
        if (!_built || staticRevision != _revision)
        {
            Rebuild(plants, count, speciesCount);
            _revision = staticRevision;
            _built = true;
        }
        float clock = float.IsFinite(state.WorldClock) ? state.WorldClock : 0f;
        float sway = float.IsFinite(state.RotationAngle) ? state.RotationAngle : 0f;
        float space = float.IsFinite(state.CurrentSpaceVelocity) ? state.CurrentSpaceVelocity : 0f;
        float time = float.IsFinite(state.CurrentTimeVelocity) ? state.CurrentTimeVelocity : 0f;
        float heading = float.IsFinite(state.WindHeading) ? state.WindHeading : 1f;
        Material.SetFloat(s_clock, clock);
        Material.SetVector(s_sway, new Vector4(sway, space, time, heading));
        _view.Renderer.Enabled = PlantCount > 0 && !Hidden;
    }

    /// <summary>True while the world hides the sea's plants: they keep their state but are not drawn.</summary>
    public bool Hidden { get; set; }

    /// <summary>The lamp that lights the night reaches the plants too.</summary>
    public void ApplyLampSpot(Vector4 lampSpot) => DivuvoSceneLight.ApplyLamp(Material, lampSpot);

    private void Rebuild(ReadOnlySpan<UnderwaterPlantRenderSpec> plants, int count, uint speciesCount)
    {
        int shown = 0;
        for (int i = 0; i < count; i++)
        {
            ref readonly UnderwaterPlantRenderSpec p = ref plants[i];
            if (!(p.Scale > 0f) || p.SpeciesIndex >= speciesCount || !float.IsFinite(p.CenterX) || !float.IsFinite(p.BottomY))
            {
                continue;
            }
            float h = HeightPerScale * p.Scale;
            float hw = 0.5f * s_widthPerScale[p.SpeciesIndex] * p.Scale;
            float flip = p.IsHorizontallyFlipped != 0 ? -1f : 1f;
            float species = p.SpeciesIndex;
            float seed = Math.Clamp(p.VariantSeed, 0f, 1f);
            var root = new Vector2(p.CenterX, h);
            int v = 4 * shown;
            _vertices[v] = new PlantVertex(new Vector3(p.CenterX - hw, p.BottomY, 0f), new Vector4(-flip, 0f, species, seed), root);
            _vertices[v + 1] = new PlantVertex(new Vector3(p.CenterX + hw, p.BottomY, 0f), new Vector4(flip, 0f, species, seed), root);
            _vertices[v + 2] = new PlantVertex(new Vector3(p.CenterX + hw, p.BottomY + h, 0f), new Vector4(flip, 1f, species, seed), root);
            _vertices[v + 3] = new PlantVertex(new Vector3(p.CenterX - hw, p.BottomY + h, 0f), new Vector4(-flip, 1f, species, seed), root);
            shown++;
        }
        DivuvoQuadMesh.Show<PlantVertex>(_mesh, _vertices, shown);
        PlantCount = shown;
        RebuildCount++;
    }

    public void Dispose() => _view.Dispose();

    private readonly record struct PlantVertex(Vector3 Position, Vector4 Shape, Vector2 Root);
}
