namespace Divuvo.Engine.Core;

/// <summary>
/// Resumes at the end of the current frame, after drawing (see <see cref="EngineApp.RunFrame"/>).
/// Holds no state, so one shared instance serves everyone.
/// </summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}
