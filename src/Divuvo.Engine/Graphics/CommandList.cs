using System.Numerics;
using Divuvo.Engine.Logging;
using Raylib_cs;

namespace Divuvo.Engine.Graphics;

/// <summary>
/// A recorded list of off-screen draws, executed at once: set a render target, clear its colour, set the view
/// and projection, draw meshes with a material and property block. Draws go to the target set last, through
/// the matrices set last, with alpha blending and no depth test. Recording reuses its storage, so a list
/// cleared and recorded every frame allocates nothing once it has grown to its size.
/// </summary>
public sealed class CommandList : IDisposable
{
    private Command[] _commands = new Command[16];
    private int _count;
    private bool _disposed;

    public CommandList(string name = "") => Name = name;

    public string Name { get; }

    public int Count => _count;

    public void Clear() => _count = 0;

    public void SetRenderTarget(RenderTexture target) =>
        Add(new Command { Kind = CommandKind.Target, Target = target ?? throw new ArgumentNullException(nameof(target)) });

    /// <summary>Clears the colour of the current target (depth is left alone).</summary>
    public void ClearColor(Color color) => Add(new Command { Kind = CommandKind.Clear, Color = color });

    /// <summary>World-to-camera and camera-to-clip matrices of the following draws (row-vector convention).</summary>
    public void SetViewProjection(in Matrix4x4 view, in Matrix4x4 projection) =>
        Add(new Command { Kind = CommandKind.Matrices, Matrix = view * projection });

    public void DrawMesh(Mesh mesh, in Matrix4x4 objectToWorld, Material material, int subMesh = 0, MaterialPropertyBlock? block = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        Add(new Command { Kind = CommandKind.Draw, Mesh = mesh, Material = material, SubMesh = subMesh, Block = block, Matrix = objectToWorld });
    }

    /// <summary>Runs every recorded command now; the recording stays until <see cref="Clear"/>.</summary>
    public void Execute()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        RenderTexture? target = null;
        Matrix4x4 worldToClip = Matrix4x4.Identity;
        uint program = 0;
        Rlgl.DrawRenderBatchActive();
        try
        {
            for (int i = 0; i < _count; i++)
            {
                ref Command c = ref _commands[i];
                switch (c.Kind)
                {
                    case CommandKind.Target:
                        if (target is not null)
                        {
                            Raylib.EndTextureMode();
                        }
                        target = c.Target!;
                        Raylib.BeginTextureMode(target.ToRaylib());
                        RenderTraffic.TargetSwitch();
                        Rlgl.DisableDepthTest();
                        Rlgl.DisableBackfaceCulling();
                        Rlgl.EnableColorBlend();
                        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
                        program = 0;
                        break;
                    case CommandKind.Clear:
                        Color32 k = c.Color.ToColor32();
                        Raylib.ClearBackground(new Raylib_cs.Color(k.R, k.G, k.B, k.A));
                        break;
                    case CommandKind.Matrices:
                        worldToClip = c.Matrix;
                        break;
                    case CommandKind.Draw:
                        if (target is null || c.Mesh!.Layout is null || c.SubMesh < 0 || c.SubMesh >= c.Mesh.SubMeshCount)
                        {
                            continue;
                        }
                        if (!MaterialBinder.Bind(c.Material!, c.Block, c.Matrix, worldToClip, target.Width, target.Height, ref program))
                        {
                            Log.Warning($"DIVUVO_RENDER command_shader_unsupported list={Name} material={c.Material!.Name}");
                            continue;
                        }
                        c.Mesh.DrawSubMesh(c.SubMesh);
                        break;
                }
            }
        }
        finally
        {
            Rlgl.DisableVertexArray();
            Rlgl.DisableShader();
            Rlgl.ActiveTextureSlot(0);
            if (target is not null)
            {
                Raylib.EndTextureMode();
                MultisampledScreen.RebindAfterTexturePass();
            }
            Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
            Rlgl.EnableBackfaceCulling();
        }
    }

    public void Dispose()
    {
        _disposed = true;
        _count = 0;
        Array.Clear(_commands);
    }

    private void Add(in Command command)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_count == _commands.Length)
        {
            Array.Resize(ref _commands, _count * 2);
        }
        _commands[_count++] = command;
    }

    private enum CommandKind
    {
        Target,
        Clear,
        Matrices,
        Draw,
    }

    private struct Command
    {
        public CommandKind Kind;
        public RenderTexture? Target;
        public Color Color;
        public Matrix4x4 Matrix;
        public Mesh? Mesh;
        public Material? Material;
        public int SubMesh;
        public MaterialPropertyBlock? Block;
    }
}
