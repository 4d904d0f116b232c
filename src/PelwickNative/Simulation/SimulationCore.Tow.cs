using static Divuvo.Native.NativeApi;

namespace PelwickNative.Simulation;

// The tow: a body on a chain hung from a ship's point (the plane's anchor).
public sealed partial class SimulationCore
{
    private readonly TowLine _tow = new();

    /// <summary>Takes a tow command (attach, pay-out, release); false with the reason while an asynchronous batch
    /// runs or for a command the tow cannot take.</summary>
    public bool SubmitTow(in TowCommand command, out string reason)
    {
        if (AsyncPending)
        {
            reason = "an asynchronous batch is running";
            return false;
        }

        return _tow.Submit(command, ShipById(command.ShipId), _completedTick, _ocean, out reason);
    }

    /// <summary>The tow as the last completed tick left it (its stamp is the caller's).</summary>
    public TowState TowNow => _tow.State(default);

    private void TickTow() => _tow.Tick(_primary, _secondary, _ocean, SimulationConstants.Gravity * _floor.GravityShare, _completedTick);
}
