using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

/// <summary>A session's proven tool catalogue, looked up by source tool id.</summary>
public interface INativeToolCapabilities
{
    /// <summary>True with the record when the catalogue holds one for that source tool.</summary>
    bool TryGetToolCapability(uint sourceToolId, out ToolCapability capability);
}
