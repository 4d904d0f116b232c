using static Divuvo.Native.NativeApi;

namespace Divuvo.Features;

// The commands the host-run tools and the attachment selection send on the direct road (the owned runtime's road is
// the host's world queue; their destroy discs go through TryQueueDestroyAt). A session without the library answers
// as one that takes none.
internal partial interface IDivuvoCommandPort
{
    /// <summary>One phase of a native tool's gesture.</summary>
    Result SubmitToolCommand(ref ToolCommand command) => Result.InvalidState;

    /// <summary>Sets an attached device's blast power; false when refused.</summary>
    bool TryConfigureAttachmentBlastForce(AttachmentHandle handle, float blastForceScale) => false;

    /// <summary>Takes an attached device off its ship; false when refused.</summary>
    bool TryRemoveAttachment(AttachmentHandle handle) => false;
}
