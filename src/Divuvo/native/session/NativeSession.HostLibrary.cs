using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

/// <summary>The session as the host's own work drives it; the controls' tables stay internal to the game.</summary>
public sealed partial class NativeSession : IDivuvoHostLibrary
{
    ElectricalControlDescriptor[] IDivuvoHostLibrary.ElectricalControlDescriptorArray => ElectricalControlDescriptorArray;

    ElectricalControlState[] IDivuvoHostLibrary.ElectricalControlStateArray => ElectricalControlStateArray;
}
