using static Divuvo.Native.NativeApi;

namespace Divuvo.Features;

// What plane mode sends: the orders of the aircraft's elevator and engine controllers.
internal partial interface IDivuvoCommandPort
{
    /// <summary>Sets one electrical control of the session (by descriptor index); a busy or moved-on control answers
    /// <see cref="Result.ElectricalCommandPending"/> or <see cref="Result.ElectricalRevisionMismatch"/> and is sent
    /// again later. Without a session that takes controls: <see cref="Result.InvalidState"/>.</summary>
    Result SubmitElectricalControl(int index, float value) => Result.InvalidState;

    /// <summary>Sends one tow command (the plane's anchor) straight to the library; false when it refused it, or
    /// while the owned runtime holds the world (a tow is then staged on the host's world queue).</summary>
    bool TrySubmitTowCommand(ref TowCommand command) => false;
}
