namespace Divuvo.Engine.Graphics;

/// <summary>
/// A running count of the draws the engine hands to OpenGL: one for each sub-mesh a mesh draws, and one for each run
/// of the UI's batched geometry under one texture and clip (rlgl turns such a run into one draw). Benchmarks read it
/// before and after a stretch of frames; it is never reset, so readers only ever take differences.
/// </summary>
public static class DrawCallCount
{
    /// <summary>Draws issued since the process started.</summary>
    public static long Total { get; private set; }

    internal static void Add(int draws = 1) => Total += draws;
}
