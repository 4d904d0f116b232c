using Raylib_cs;

namespace Divuvo.Engine.Graphics;

/// <summary>
/// One compiled program of a shader for one keyword set, with every uniform location looked up
/// once at link time (aligned with <see cref="ShaderSource.Uniforms"/>).
/// </summary>
internal sealed unsafe class ShaderVariant
{
    private ShaderVariant(ShaderSource source, uint program, int[] locations, int mvp, int objectToWorld, int worldToClip, int screenParams)
    {
        Source = source;
        Program = program;
        Locations = locations;
        MvpLocation = mvp;
        ObjectToWorldLocation = objectToWorld;
        WorldToClipLocation = worldToClip;
        ScreenParamsLocation = screenParams;
    }

    /// <summary>The source compiled, whose uniforms <see cref="Locations"/> follows.</summary>
    public ShaderSource Source { get; }

    public uint Program { get; private set; }
    public int[] Locations { get; }
    public int MvpLocation { get; }
    public int ObjectToWorldLocation { get; }
    public int WorldToClipLocation { get; }
    public int ScreenParamsLocation { get; }

    /// <summary>Compiles and links; returns null when the GPU refuses the program.</summary>
    public static ShaderVariant? Compile(ShaderSource source, IReadOnlyList<string> defines)
    {
        string vs = source.BuildStage(true, defines);
        string fs = source.BuildStage(false, defines);
        uint program;
        byte[] vsBytes = System.Text.Encoding.UTF8.GetBytes(vs + "\0");
        byte[] fsBytes = System.Text.Encoding.UTF8.GetBytes(fs + "\0");
        fixed (byte* v = vsBytes)
        fixed (byte* f = fsBytes)
        {
            program = Rlgl.LoadShaderCode((sbyte*)v, (sbyte*)f);
        }
        if (program == 0 || program == Rlgl.GetShaderIdDefault())
        {
            return null;
        }
        ReadOnlySpan<ShaderUniform> uniforms = source.Uniforms;
        int[] locations = new int[uniforms.Length];
        for (int i = 0; i < uniforms.Length; i++)
        {
            // The pipeline's own matrices are set separately; materials never touch them.
            locations[i] = BuiltinNames.IsBuiltin(uniforms[i].Name) ? -1 : Location(program, ShaderProperty.Utf8NameOf(uniforms[i].Id));
        }
        return new ShaderVariant(source, program, locations,
            Location(program, BuiltinNames.Mvp), Location(program, BuiltinNames.ObjectToWorld),
            Location(program, BuiltinNames.WorldToClip), Location(program, BuiltinNames.ScreenParams));
    }

    public void Unload()
    {
        if (Program != 0)
        {
            Rlgl.UnloadShaderProgram(Program);
            Program = 0;
        }
    }

    private static int Location(uint program, byte[] name)
    {
        fixed (byte* n = name)
        {
            return Rlgl.GetLocationUniform(program, (sbyte*)n);
        }
    }

    /// <summary>Uniforms the pipeline sets for every draw; materials never bind them.</summary>
    internal static class BuiltinNames
    {
        public static readonly byte[] Mvp = "_MatrixMVP\0"u8.ToArray();
        public static readonly byte[] ObjectToWorld = "_ObjectToWorld\0"u8.ToArray();
        public static readonly byte[] WorldToClip = "_WorldToClip\0"u8.ToArray();
        public static readonly byte[] ScreenParams = "_ScreenParams\0"u8.ToArray();

        public static bool IsBuiltin(string name) =>
            name is "_MatrixMVP" or "_ObjectToWorld" or "_WorldToClip" or "_ScreenParams";
    }
}
