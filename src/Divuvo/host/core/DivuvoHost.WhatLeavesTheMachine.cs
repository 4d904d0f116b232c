using Divuvo.Meta.Consent;

namespace Divuvo.Host;

// The one request the game sends on its own, the connectivity check, waits for the player's consent answer: given
// this run, or in an earlier one and kept. The README's "What leaves the machine" says so to the player.
public sealed partial class DivuvoHost
{
    /// <summary>True once the consent question is answered (or not required where the player is); until then the
    /// connectivity probe sends nothing. Tests may answer for the player.</summary>
    internal Func<bool> ConnectivityMayReachOut { get; set; } = static () => DivuvoConsent.KnownStatus is 1 or 3;
}
