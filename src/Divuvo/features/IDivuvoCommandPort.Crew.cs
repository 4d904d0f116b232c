using static Divuvo.Native.NativeApi;

namespace Divuvo.Features;

// What the crew sends the world: placing, moving, turning and removing the library's placed people. Directly the
// library answers at once; under the owned runtime the command is staged (true once queued; its receipt settles it).
internal partial interface IDivuvoCommandPort
{
    bool TrySubmitNpcCommand(in NpcCommand command) => false;
}
