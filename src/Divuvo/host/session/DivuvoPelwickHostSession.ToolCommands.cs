using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The tools' commands on the direct road go straight to the library; under the owned runtime the tools send through
// the host's world queue instead, and the library refuses a live call.
public sealed partial class DivuvoPelwickHostSession
{
    Result IDivuvoCommandPort.SubmitToolCommand(ref ToolCommand command) => _native.SubmitToolCommand(ref command);

    bool IDivuvoCommandPort.TryConfigureAttachmentBlastForce(AttachmentHandle handle, float blastForceScale) =>
        _native.TryConfigureAttachmentBlastForce(handle, blastForceScale);

    bool IDivuvoCommandPort.TryRemoveAttachment(AttachmentHandle handle) => _native.TryRemoveAttachment(handle);
}
