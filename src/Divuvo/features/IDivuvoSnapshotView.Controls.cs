using static Divuvo.Native.NativeApi;

namespace Divuvo.Features;

// The primary ship's electrical controls as the snapshot holds them: what each is and where it stands.
internal partial interface IDivuvoSnapshotView
{
    ReadOnlySpan<ElectricalControlDescriptor> ElectricalControlDescriptors => default;

    ReadOnlySpan<ElectricalControlState> ElectricalControlStates => default;
}
