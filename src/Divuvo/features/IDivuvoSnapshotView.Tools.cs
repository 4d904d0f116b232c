using static Divuvo.Native.NativeApi;

namespace Divuvo.Features;

// What the attachment selection reads of the session beside the frame's streams.
internal partial interface IDivuvoSnapshotView
{
    /// <summary>An attached device's blast power and what of it can be set; false when there is none to read.</summary>
    bool TryReadAttachmentConfiguration(AttachmentHandle handle, out AttachmentConfigurationState state)
    {
        state = default;
        return false;
    }
}
