using System.Runtime.InteropServices;

namespace Divuvo.Quality;

/// <summary>The facts of this machine that the automatic tier reads, taken once at start-up. Memory in MB as the
/// system reports it; the shader level as a number such as 33 (GL 3.3) or 45 (GL 4.5). Unknown values are 0.</summary>
public readonly record struct DivuvoGraphicsDeviceSnapshot(
    int SystemMemoryMb,
    int GraphicsMemoryMb,
    int ProcessorCount,
    int GraphicsShaderLevel,
    int MaxTextureSize,
    string GraphicsDeviceType,
    bool IsMobile,
    string Platform)
{
    /// <summary>The renderer's name as the graphics driver reports it (empty when unknown).</summary>
    public string GraphicsDeviceName { get; init; } = "";

    /// <summary>The graphics API version text the driver reports (empty when unknown).</summary>
    public string GraphicsDeviceVersion { get; init; } = "";

    /// <summary>Whether the device makes and samples single-channel float textures (assumed where it cannot be asked).</summary>
    public bool FloatTextures { get; init; } = true;

    /// <summary>The driver draws on the processor, not on a graphics card (Mesa's llvmpipe and softpipe, SwiftShader,
    /// Windows' basic render driver): such a machine draws a frame of the High tier at a fraction of the rate, however
    /// much memory and how many cores it has.</summary>
    public bool SoftwareRenderer => IsSoftwareRendererName(GraphicsDeviceName);

    private static readonly string[] s_softwareRenderers = ["llvmpipe", "softpipe", "swiftshader", "software rasterizer", "microsoft basic render", "gdi generic", "swrast"];

    /// <summary>Whether a renderer's name, as the driver reports it, is one of the drivers that draw on the processor.</summary>
    public static bool IsSoftwareRendererName(string? renderer)
    {
        if (string.IsNullOrEmpty(renderer))
        {
            return false;
        }

        foreach (string name in s_softwareRenderers)
        {
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

    public const string IosPlatform = "iOS";

    /// <summary>This machine without a graphics context: memory and processors only.</summary>
    public static DivuvoGraphicsDeviceSnapshot Machine() => new(SystemMemoryMegabytes(), 0, Environment.ProcessorCount, 0, 0, "None", false, PlatformName());

    /// <summary>The machine's total memory as the runtime sees it (a container's limit where there is one).</summary>
    public static int SystemMemoryMegabytes()
    {
        long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return bytes > 0 ? (int)Math.Min(int.MaxValue, bytes / (1024 * 1024)) : 0;
    }

    public static string PlatformName() =>
        OperatingSystem.IsLinux() ? "LinuxPlayer" : OperatingSystem.IsWindows() ? "WindowsPlayer" : OperatingSystem.IsMacOS() ? "OSXPlayer" : RuntimeInformation.OSDescription;

    /// <summary>The shader level from a GL version text such as "4.5 (Core Profile) Mesa 23.2.1": major × 10 + minor;
    /// 0 when the text holds no version.</summary>
    public static int ShaderLevelFromVersion(string? version)
    {
        if (string.IsNullOrEmpty(version))
        {
            return 0;
        }

        int i = 0;
        while (i < version.Length && !char.IsAsciiDigit(version[i]))
        {
            i++;
        }

        int major = 0, minor = 0;
        while (i < version.Length && char.IsAsciiDigit(version[i]))
        {
            major = major * 10 + (version[i++] - '0');
        }

        if (i + 1 < version.Length && version[i] == '.' && char.IsAsciiDigit(version[i + 1]))
        {
            minor = version[i + 1] - '0';
        }

        return major > 0 ? major * 10 + minor : 0;
    }
}
