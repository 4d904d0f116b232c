namespace Divuvo.Engine.Graphics;

/// <summary>
/// Running counts of what the engine asks of OpenGL besides draws, the costs a software renderer feels most: each
/// switch to an off-screen target (a camera or command list drawing into a render texture: the driver finishes what
/// was drawn before it can go on), and the bytes written into textures and into vertex and index buffers. Like
/// <see cref="DrawCallCount"/> they are never reset; benchmarks take differences over a stretch of frames.
/// </summary>
public static class RenderTraffic
{
    /// <summary>Off-screen targets drawn into since the process started.</summary>
    public static long TargetSwitches { get; private set; }

    /// <summary>Texture updates since the process started.</summary>
    public static long TextureUploads { get; private set; }

    /// <summary>Bytes written into textures since the process started.</summary>
    public static long TextureUploadBytes { get; private set; }

    /// <summary>Bytes written into vertex and index buffers since the process started.</summary>
    public static long BufferUploadBytes { get; private set; }

    internal static void TargetSwitch() => TargetSwitches++;

    internal static void TextureUpload(long bytes)
    {
        TextureUploads++;
        TextureUploadBytes += bytes;
    }

    internal static void BufferUpload(long bytes) => BufferUploadBytes += bytes;
}
