/*
 * Times one half-resolution effects pass in isolation, using two flat quads as the only effect
 * geometry. Setup builds the app, shader registry, camera and quad source in that order, then
 * hands the registry to the effects object, and RenderPass draws the source through the camera on
 * each call. The nested source answers per-slot questions about mesh, bounds and count from arrays
 * filled once in its constructor, so the input is identical on every pass. Cleanup prints the
 * effects object's figures before releasing anything.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Presentation;

namespace Divuvo.Bench.Presentation;

/// <summary>
/// One half-resolution pass of both ship slots on a 1280 × 720 camera: crop, record and execute the command list
/// (target set, clear, matrices, one mesh per slot), without the composite draw itself. Target pixels per pass
/// are written to the log after the run. Needs a window: run under <c>xvfb-run -a</c>.
/// </summary>
[MemoryDiagnoser]
public class HalfResEffectsBenchmarks
{
    /// <summary>
    /// A constant colour at half alpha, with no texture or lighting, keeps shading work per pixel
    /// minimal and the same everywhere.
    /// </summary>
    private const string SolidShader = """
        #shader Bench/Solid
        #vertex
        layout(location = 0) in vec3 vertexPosition;
        uniform mat4 _MatrixMVP;
        void main() { gl_Position = _MatrixMVP * vec4(vertexPosition, 1.0); }
        #fragment
        out vec4 fragColor;
        void main() { fragColor = vec4(0.5, 0.5, 0.5, 0.5); }
        """;

    private EngineApp _app = null!;
    private ShaderRegistry _shaders = null!;
    private Camera _camera = null!;
    private DivuvoHalfResEffects _effects = null!;
    private Puffs _smoke = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The app has to exist first because the shader registry below reads from its resources.
        _app = new EngineApp(new EngineOptions { WindowWidth = 1280, WindowHeight = 720, Resizable = false, TargetFrameRate = 0 });
        _shaders = new ShaderRegistry(ShaderRegistry.ResourceSource(_app.Resources));
        _camera = PresentationBenchWindow.CreateMainCamera(36f);
        _smoke = new Puffs(new Material(_shaders.Register("Bench/Solid", SolidShader)) { Blend = BlendMode.Alpha });
        _effects = new DivuvoHalfResEffects(_shaders, null, 0);
        // One untimed pass, so work done only the first time stays out of the measurements.
        RenderPass();
    }

    [Benchmark]
    public ulong RenderPass()
    {
        // The last argument is null, so the two quads are all the pass is given to draw.
        _effects.Render(_camera, _smoke, null);
        return _effects.RenderCount;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine(FormattableString.Invariant(
            $"DIVUVO_BENCH_HALF_RES target={_effects.TargetSize.Width}x{_effects.TargetSize.Height} drawn_pixels={_effects.DrawnTargetPixels} slots={_effects.ActiveSlotCount} composed_area={_effects.ComposedArea:0.000}"));
        // Released in reverse of creation: the effects and the quads go before the registry their
        // shaders came from, and the app goes last.
        _effects.Dispose();
        _smoke.Dispose();
        _shaders.Dispose();
        _app.Dispose();
    }

    /// <summary>A 20 m × 12 m puff per slot, beside each other.</summary>
    private sealed class Puffs : IDivuvoHalfResEffectSource, IDisposable
    {
        private readonly Mesh[] _meshes = new Mesh[2];
        private readonly Vector4[] _bounds = new Vector4[2];

        public Puffs(Material material)
        {
            Material = material;
            for (int s = 0; s < 2; s++)
            {
                // Slot 0 spans x -30 to -10 and slot 1 spans x 5 to 25, both y -6 to 6, which
                // leaves a 15 m gap between them.
                Vector2 min = new(-30f + s * 35f, -6f), max = min + new Vector2(20f, 12f);
                var mesh = new Mesh("puff " + s);
                mesh.SetVertexBufferParams(4, new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0));
                // Corners run bottom left, top left, top right, bottom right; the indices below
                // split the quad along the diagonal from corner 0 to corner 2.
                mesh.SetVertexBufferData<Vector3>([new(min, 0f), new(min.X, max.Y, 0f), new(max, 0f), new(max.X, min.Y, 0f)], 0, 0, 4);
                mesh.SetIndexBufferParams(6, IndexFormat.UInt16);
                mesh.SetIndexBufferData<ushort>([0, 1, 2, 0, 2, 3], 0, 0, 6);
                mesh.SubMeshCount = 1;
                mesh.SetSubMesh(0, new SubMeshDescriptor(0, 6, 0, 4));
                _meshes[s] = mesh;
                // Packed as min x, min y, max x, max y from the same corners as the mesh, so
                // bounds and geometry must change together.
                _bounds[s] = new Vector4(min, max.X, max.Y);
            }
        }

        public Material Material { get; }

        public int Count(int slot) => 1;

        public Mesh? GetMesh(int slot) => _meshes[slot];

        public MaterialPropertyBlock? GetPropertyBlock(int slot) => null;

        public Vector4 GetBounds(int slot) => _bounds[slot];

        public void Dispose()
        {
            foreach (Mesh m in _meshes)
            {
                m.Dispose();
            }
        }
    }
}
