namespace Divuvo.Meta.Consent;

/// <summary>An adapter over a consent-management client: its phase, the cached status (0 unknown, 1 not required,
/// 2 required, 3 obtained), whether ads may be requested and the answer for the first purpose (1, 0, -1 unknown).</summary>
public interface IDivuvoConsentProvider
{
    string Name { get; }

    DivuvoConsentPhase Phase { get; }

    int CachedStatus { get; }

    bool CanRequestAds { get; }

    string Error { get; }

    int Purpose1 { get; }

    void Begin(bool debugEea);

    void ShowForm();

    void Abandon();

    void Reset();
}
