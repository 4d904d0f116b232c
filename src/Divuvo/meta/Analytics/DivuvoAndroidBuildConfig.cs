using Divuvo.Engine.Logging;

namespace Divuvo.Meta.Analytics;

/// <summary>The build's profile as the field logs read it: a store build whose native runtime actor is on by default.</summary>
public static class DivuvoAndroidBuildConfig
{
    public const string BuildProfileLine = "DIVUVO_MVP_BUILD_PROFILE store_build=1 runtime_actor_default=1";

    /// <summary>Once at start-up, before the first scene loads.</summary>
    public static void LogBuildProfile() => Log.Info(BuildProfileLine);
}
