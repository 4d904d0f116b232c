using static Divuvo.Native.NativeApi;

namespace Divuvo.Features;

// The sea and air of the frame's snapshot as the environment reports them.
internal partial interface IDivuvoSnapshotView
{
    EnvironmentState EnvironmentState => default;

    EnvironmentConfig ActiveEnvironmentConfig => default;

    /// <summary>A configuration was sent and waits for the environment to take it.</summary>
    bool HasPendingEnvironmentConfig => false;

    /// <summary>The configuration that waits (meaningful only while <see cref="HasPendingEnvironmentConfig"/>).</summary>
    EnvironmentConfig PendingEnvironmentConfig => default;
}
