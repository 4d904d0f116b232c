/*
 * Measures drawing cost in a real window for three scenes: nothing, many small meshes, or one
 * large grid. Setup builds the app, pipeline, shader, camera and the chosen content, then warms up
 * by calling Frame ten times. Frame and MeshUpload both advance the shared frame counter and
 * rewrite positions through WriteMeshes, but only Frame goes on to run the engine; QueueBuild
 * calls the pipeline alone. MakeMesh supplies the geometry for both mesh scenes, and Cleanup
 * releases what Setup made.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;

namespace Divuvo.Bench.Engine.Graphics;

/// <summary>
/// Whole engine frames (update, queue build, camera pass, present) in a 320 x 240 window, with
/// a thousand small meshes rewritten every frame or one 100,000-vertex mesh whose positions are
/// rewritten every frame; the empty frame is the baseline. Needs a display: run under
/// <c>xvfb-run -a</c>. Mesa's software rasteriser does the drawing, so the figures include it.
/// </summary>
[MemoryDiagnoser]
public class DrawSubmissionBenchmarks
{
    /// <summary>
    /// The daylight factor defaults to 1, which leaves the vertex colour unchanged.
    /// </summary>
    private const string VertexColorShader = """
        #shader Bench/VertexColor
        #vertex
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 3) in vec4 vertexColor;
        uniform mat4 _MatrixMVP;
        uniform float _PelwickDaylight = 1.0;
        out vec4 v_color;
        void main()
        {
            v_color = vertexColor * _PelwickDaylight;
            gl_Position = _MatrixMVP * vec4(vertexPosition, 1.0);
        }
        #fragment
        in vec4 v_color;
        out vec4 fragColor;
        void main()
        {
            fragColor = v_color;
        }
        """;

    private readonly List<Mesh> _meshes = [];
    /// <summary>
    /// Scratch corners reused for each small mesh, so a rewrite allocates no array here.
    /// </summary>
    private readonly Vector3[] _quad = new Vector3[4];
    private EngineApp _app = null!;
    private RenderPipeline _pipeline = null!;
    private ShaderRegistry _shaders = null!;
    /// <summary>
    /// CPU copy of the big mesh's positions, handed back by MakeMesh and edited in place before
    /// each upload; it stays empty in the other scenes.
    /// </summary>
    private Vector3[] _bigPositions = [];
    private Mesh? _big;
    private int _frame;

    public enum BenchScene
    {
        Empty,
        ThousandSmallDynamicMeshes,
        OneBigMeshUpdate,
    }

    [Params(BenchScene.Empty, BenchScene.ThousandSmallDynamicMeshes, BenchScene.OneBigMeshUpdate)]
    public BenchScene Content { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        string root = Path.Combine(Path.GetTempPath(), "divuvo-bench", Guid.NewGuid().ToString("N"));
        _app = new EngineApp(new EngineOptions
        {
            WindowWidth = 320,
            WindowHeight = 240,
            Resizable = false,
            TargetFrameRate = 0,
            DataFolder = Path.Combine(root, "data"),
            ResourcesFolder = Path.Combine(root, "Resources"),
        });
        _pipeline = new RenderPipeline(_app);
        // The callback returns null for any request, so the shader is registered from the constant
        // instead.
        _shaders = new ShaderRegistry(_ => null);
        var material = new Material(_shaders.Register("Bench/VertexColor", VertexColorShader)) { Blend = BlendMode.Opaque };
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        camera.OrthographicSize = 20f;

        if (Content == BenchScene.ThousandSmallDynamicMeshes)
        {
            for (int i = 0; i < 1000; i++)
            {
                Mesh mesh = MakeMesh("small", 4, [0, 1, 2, 0, 2, 3], out _);
                _meshes.Add(mesh);
                var r = new GameObject("small").AddComponent<MeshRenderer>();
                r.Mesh = mesh;
                r.SharedMaterial = material;
                // Orders cycle through 0 to 6, so creation order is not sorted order and the queue
                // has real sorting to do.
                r.SortingOrder = i % 7;
                // Lays the quads out 40 to a row at unit spacing: i = 85 gives column 5, row 2, so
                // x = -15 and y = -10.
                r.Transform.LocalPosition = new Vector3(i % 40 - 20, i / 40 - 12, 0f);
            }
        }
        else if (Content == BenchScene.OneBigMeshUpdate)
        {
            // 400 x 250 gives the 100,000 vertices and 399 x 249 cells, or 596,106 indices. The
            // column count must match the one MakeMesh uses.
            const int cols = 400, rows = 250;
            var indices = new uint[(cols - 1) * (rows - 1) * 6];
            int k = 0;
            for (int r = 0; r < rows - 1; r++)
            {
                for (int c = 0; c < cols - 1; c++)
                {
                    // Corners of one cell: a, its right neighbour b, and d and e one row further
                    // on. The first cell has 0, 1, 400 and 401, giving triangles 0-1-401 and
                    // 0-401-400.
                    uint a = (uint)(r * cols + c), b = a + 1, d = a + cols, e = d + 1;
                    indices[k++] = a; indices[k++] = b; indices[k++] = e;
                    indices[k++] = a; indices[k++] = e; indices[k++] = d;
                }
            }
            _big = MakeMesh("big", cols * rows, indices, out _bigPositions);
            // Listed as well so that Cleanup disposes it with the others.
            _meshes.Add(_big);
            var renderer = new GameObject("big").AddComponent<MeshRenderer>();
            renderer.Mesh = _big;
            renderer.SharedMaterial = material;
        }
        for (int i = 0; i < 10; i++)
        {
            Frame();
        }
    }

    /// <summary>A whole frame: mesh rewrites, update, queue build, camera pass and present.</summary>
    [Benchmark]
    public void Frame()
    {
        _frame++;
        // The mask cycles the wobble through 0 to 0.15 in 16 steps, so successive uploads differ
        // while the shape stays bounded; it still yields 0 to 15 if the counter wraps negative.
        WriteMeshes((_frame & 15) * 0.01f);
        _app.RunFrame();
    }

    /// <summary>
    /// In the empty scene neither branch runs, so MeshUpload there costs little more than the
    /// counter.
    /// </summary>
    private void WriteMeshes(float wobble)
    {
        if (Content == BenchScene.ThousandSmallDynamicMeshes)
        {
            for (int i = 0; i < _meshes.Count; i++)
            {
                _quad[0] = new Vector3(0f, wobble, 0f);
                _quad[1] = new Vector3(0.8f, 0f, 0f);
                _quad[2] = new Vector3(0.8f, 0.8f + wobble, 0f);
                _quad[3] = new Vector3(0f, 0.8f, 0f);
                _meshes[i].SetVertexBufferData<Vector3>(_quad, 0, 0, 4, 0);
            }
        }
        else if (_big is not null)
        {
            // Touches just 101 of the 100,000 vertices, keeping the CPU edit small beside the
            // upload, which still sends the whole array.
            for (int i = 0; i < _bigPositions.Length; i += 997)
            {
                _bigPositions[i].Z = wobble;
            }
            _big.SetVertexBufferData<Vector3>(_bigPositions, 0, 0, _bigPositions.Length, 0);
        }
    }

    /// <summary>The update side alone: capturing and sorting the draws (no GL).</summary>
    [Benchmark]
    public void QueueBuild() => _pipeline.BuildQueue();

    /// <summary>The mesh rewrites alone (small meshes, or the big mesh's 1.2 MB position stream).</summary>
    [Benchmark]
    public void MeshUpload()
    {
        _frame++;
        WriteMeshes((_frame & 15) * 0.01f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The big mesh is in this list too. The app goes last because the pipeline was built on
        // it.
        foreach (Mesh m in _meshes)
        {
            m.Dispose();
        }
        _shaders.Dispose();
        _pipeline.Dispose();
        _app.Dispose();
    }

    private static Mesh MakeMesh(string name, int vertexCount, uint[] indices, out Vector3[] positions)
    {
        // Handles two shapes only: four vertices make a quad, and any other count is laid out as
        // the 400-column grid, whose 249 divisor below assumes 250 rows.
        int cols = vertexCount == 4 ? 2 : 400;
        positions = new Vector3[vertexCount];
        var colours = new Color32[vertexCount];
        for (int i = 0; i < vertexCount; i++)
        {
            // Quad corners run (0, 0), (0.8, 0), (0.8, 0.8), (0, 0.8), the order WriteMeshes also
            // uses. The grid spans -15 to 15 on both axes.
            positions[i] = vertexCount == 4
                ? new Vector3(i is 1 or 2 ? 0.8f : 0f, i >= 2 ? 0.8f : 0f, 0f)
                : new Vector3(-15f + 30f * (i % cols) / (cols - 1), -15f + 30f * (i / cols) / 249f, 0f);
            // The byte casts wrap, so colours repeat along the mesh: i = 37 gives red 259 - 256 =
            // 3.
            colours[i] = new Color32((byte)(i * 7), 200, (byte)(i * 13), 255);
        }
        var mesh = new Mesh(name);
        // Positions and colours sit in separate streams, 0 and 1, so WriteMeshes can replace
        // positions without resending colours.
        mesh.SetVertexBufferParams(vertexCount,
            new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
            new VertexAttributeDescriptor(VertexAttribute.Color, VertexAttributeFormat.UNorm8, 4, 1));
        mesh.SetVertexBufferData<Vector3>(positions, 0, 0, vertexCount, 0);
        mesh.SetVertexBufferData<Color32>(colours, 0, 0, vertexCount, 1);
        IndexFormat format = vertexCount > 65535 ? IndexFormat.UInt32 : IndexFormat.UInt16;
        mesh.SetIndexBufferParams(indices.Length, format);
        if (format == IndexFormat.UInt32)
        {
            mesh.SetIndexBufferData<uint>(indices, 0, 0, indices.Length);
        }
        else
        {
            // Narrowing loses nothing: this branch has at most 65,535 vertices, so valid indices
            // fit in 16 bits.
            ushort[] shorts = Array.ConvertAll(indices, i => (ushort)i);
            mesh.SetIndexBufferData<ushort>(shorts, 0, 0, shorts.Length);
        }
        mesh.SubMeshCount = 1;
        mesh.SetSubMesh(0, new SubMeshDescriptor(0, indices.Length, 0, vertexCount));
        return mesh;
    }
}
