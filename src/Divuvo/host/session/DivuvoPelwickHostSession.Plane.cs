using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// Plane mode's controller orders on the road the session runs: straight to the library, or staged for the owned runtime.
public sealed partial class DivuvoPelwickHostSession
{
    Result IDivuvoCommandPort.SubmitElectricalControl(int index, float value)
    {
        if (!_native.RuntimeTransportEnabled)
        {
            return _native.SubmitElectricalControl(index, value);
        }

        return RuntimeStager is { } stager ? stager.StageElectricalControl(index, value) : Result.InvalidState;
    }

    bool IDivuvoCommandPort.TrySubmitTowCommand(ref TowCommand command) =>
        !_native.RuntimeTransportEnabled && _native.TrySubmitTowCommand(ref command);
}
