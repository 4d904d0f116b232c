using Divuvo.Engine.Core;
using Divuvo.Engine.Scene;

namespace Divuvo.Meta.Consent;

/// <summary>What the consent flow needs of the host itself: where the shade hangs. The switches, the ads flow and the
/// offline block it reads are their own objects.</summary>
internal interface IDivuvoConsentFlowHost
{
    /// <summary>What the shade hangs under.</summary>
    Transform ShadeParent { get; }
}
