using static Divuvo.Native.NativeApi;

namespace Divuvo.Tools.WorldTool;

/// <summary>The session's electrical controls as the telegraph and the HUD command them.</summary>
public interface IDivuvoElectricalPort
{
    ReadOnlySpan<ElectricalControlDescriptor> ElectricalControlDescriptors { get; }

    ReadOnlySpan<ElectricalControlState> ElectricalControlStates { get; }

    /// <summary>Sets the control at a descriptor index; refusals come back as results.</summary>
    Result SubmitElectricalControl(int index, float value);
}
