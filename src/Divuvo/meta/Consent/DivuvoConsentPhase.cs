namespace Divuvo.Meta.Consent;

/// <summary>Where a consent provider's flow stands.</summary>
public enum DivuvoConsentPhase
{
    Idle = 0,
    Updating = 1,
    FormLoading = 2,
    FormReady = 3,
    FormShowing = 4,
    Done = 5,
    Failed = 6,
}
