using static Divuvo.Native.NativeApi;

namespace Divuvo.Features;

/// <summary>What the attached bombs read and send of the running session: the ship's attachment table and the two
/// detonate commands. The live session has these members under the same names.</summary>
public interface IDivuvoAttachedBombSession
{
    /// <summary>A batch is still running; the attachment table is not to be read until it ends.</summary>
    bool HasAsyncWork { get; }

    /// <summary>The owned runtime carries the commands; detonations then go through its world queue.</summary>
    bool RuntimeTransportEnabled { get; }

    int AttachmentCount { get; }

    void RefreshAttachments();

    AttachmentState GetAttachment(int index);

    void DetonateRcBombs();

    void DetonateAntiMatterBombs();
}
