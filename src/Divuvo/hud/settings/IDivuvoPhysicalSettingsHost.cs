using Divuvo.Features;
using Divuvo.Native;

namespace Divuvo.Hud.Settings;

/// <summary>What the physical settings panel asks of the host: the live session (its snapshot view and its settings,
/// one object), whether an apply may go now, and the runtime's road. Whether the game runs and takes the player's hand
/// it reads of the host's status.</summary>
internal interface IDivuvoPhysicalSettingsHost
{
    /// <summary>The live library session, its snapshot view and its settings in one; null without one.</summary>
    IDivuvoRuntimeTransport? Library { get; }

    /// <summary>Apply may go now: a running, unsuspended session with no batch in flight and no apply under way.</summary>
    bool CanApply { get; }

    /// <summary>Begins an apply row by row under the owned runtime; false when it could not begin.</summary>
    bool BeginRuntimeApply(DivuvoPhysicalSettingsController controller);

    /// <summary>After an apply: the library is kept from scheduling events of its own; when the apply moved the
    /// wind, the swell or the event settings (<paramref name="weatherMoved"/>), the player took the weather in hand and
    /// the automatic schedule stops.</summary>
    void PhysicalSettingsApplied(bool weatherMoved);
}
