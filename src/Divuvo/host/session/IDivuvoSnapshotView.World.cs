using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// What the snapshot says of the world it belongs to.
internal partial interface IDivuvoSnapshotView
{
    /// <summary>The library's build and the world's span, m.</summary>
    BuildInfo BuildInfo => default;
}
