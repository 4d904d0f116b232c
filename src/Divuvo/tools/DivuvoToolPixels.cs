namespace Divuvo.Tools;

/// <summary>Records the host keeps for the feature of this name.</summary>
internal static class DivuvoToolPixels
{
    /// <summary>One tool picture being made.</summary>
    internal sealed class Job
    {
    }
}
