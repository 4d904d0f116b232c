using Divuvo.Engine.Storage;

namespace Divuvo.Meta.Consent;

/// <summary>The desktop's consent platform: the player's answer is asked in a small dialog the game draws and kept
/// in the stored preferences, never sent anywhere. A stored answer settles consent at once (status obtained);
/// without one the form is ready to show (status required). Both answers let ads be requested; the purpose-1 answer
/// says whether they may be chosen for the player.</summary>
public sealed class DivuvoLocalConsentProvider : IDivuvoConsentProvider
{
    public const string AnswerKey = "DivuvoMvp.Consent.Local.v1";

    private readonly Preferences _store;
    private DivuvoConsentPhase _phase;

    public DivuvoLocalConsentProvider(Preferences store)
    {
        _store = store;
    }

    public string Name => "local";

    public DivuvoConsentPhase Phase => _phase;

    public int CachedStatus => StoredAnswer >= 0 ? 3 : 2;

    public bool CanRequestAds => StoredAnswer >= 0;

    public string Error => "";

    public int Purpose1 => StoredAnswer;

    /// <summary>True while the dialog is on screen and waits for the player.</summary>
    public bool FormVisible => _phase == DivuvoConsentPhase.FormShowing;

    private int StoredAnswer => _store.GetInt(AnswerKey, -1) is 0 or 1 ? _store.GetInt(AnswerKey, -1) : -1;

    public void Begin(bool debugEea) => _phase = StoredAnswer >= 0 ? DivuvoConsentPhase.Done : DivuvoConsentPhase.FormReady;

    public void ShowForm()
    {
        if (_phase == DivuvoConsentPhase.FormReady)
        {
            _phase = DivuvoConsentPhase.FormShowing;
        }
    }

    /// <summary>The player's answer from the dialog: allowed, or not (closing the dialog is not allowed).</summary>
    public void Answer(bool allowed)
    {
        if (_phase != DivuvoConsentPhase.FormShowing)
        {
            return;
        }

        StoreAnswer(allowed);
        _phase = DivuvoConsentPhase.Done;
    }

    /// <summary>Keeps the player's answer on this machine; the settings row's form answers through this.</summary>
    public void StoreAnswer(bool allowed)
    {
        _store.SetInt(AnswerKey, allowed ? 1 : 0);
        _store.Save();
    }

    public void Abandon() => _phase = DivuvoConsentPhase.Idle;

    /// <summary>Forgets the stored answer, so the next attempt asks again (the settings row).</summary>
    public void Reset()
    {
        _store.DeleteKey(AnswerKey);
        _store.Save();
        _phase = DivuvoConsentPhase.Idle;
    }
}
