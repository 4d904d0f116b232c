namespace Divuvo.Platform.Tolvane;

/// <summary>The SDK's privacy-policy service, consent manager and consent-platform client on a desktop. The popup
/// and the update-consent form are the game's own consent dialog, which the game attaches as <see cref="Form"/> and
/// which reports back through <see cref="ReportFormShown"/> and <see cref="ReportFormClosed"/>; the consent status is
/// the game's stored answer, read through <see cref="StatusSource"/>. The popup speaks English unless the game hands
/// it the seven texts of the player's language.</summary>
public sealed class DivuvoTolvanePrivacyPolicy
{
    /// <summary>Header, default description, consent-framework description, privacy-policy link, terms-of-use link,
    /// accept button and default-to-framework description, in that order.</summary>
    public const int TextCount = 7;

    private const string EnglishFirstParagraph =
        "Please read our Terms of Use, which set out the terms on which you may use this game, and our Privacy Policy, "
        + "which explains what personal information we process about you, how we process it, the privacy rights you have "
        + "and how to exercise them.";

    private const string EnglishChoices =
        "Click \"Continue\" to make your privacy choices before you start playing. You can change your selection later in "
        + "the privacy settings section of the game's settings menu.\n\n"
        + "By clicking \"Continue\" and making your privacy choices you confirm that you have read and accept our Terms of "
        + "Use and Privacy Policy.";

    private static readonly string[] s_english =
    [
        "Thank you for choosing this game",
        EnglishFirstParagraph + "\n\nBy clicking \"Continue\" you confirm that you have read and accept our Terms of Use and Privacy Policy.",
        EnglishFirstParagraph + "\n\n" + EnglishChoices,
        "Privacy Policy",
        "Terms of Use",
        "Continue",
        "To comply with the data protection laws of the EU, we ask you to take a moment to review our Terms of Use, which "
        + "set out the terms on which you may use this game, and our Privacy Policy, which explains what personal "
        + "information we process about you, how we process it, the privacy rights you have and how to exercise them.\n\n"
        + EnglishChoices,
    ];

    private string[] _texts = s_english.ToArray();

    /// <summary>The SDK's own English texts.</summary>
    public static IReadOnlyList<string> EnglishTexts => s_english;

    /// <summary>The seven texts the popup shows now.</summary>
    public IReadOnlyList<string> Texts => _texts;

    /// <summary>The game handed its own texts (a language other than English).</summary>
    public bool TextsInstalled { get; private set; }

    /// <summary>Shows the update-consent form; set by the game once its dialog exists.</summary>
    public Action? Form { get; set; }

    /// <summary>The consent platform's status, 1 not required, 2 required, 3 obtained; 0 when nothing tells.</summary>
    public Func<int>? StatusSource { get; set; }

    public bool IsConsentFormAvailable => Form is not null;

    public int ConsentStatus => StatusSource?.Invoke() is { } status and >= 0 and <= 3 ? status : 0;

    public bool CanRequestAds => ConsentStatus is 1 or 3;

    /// <summary>The consent manager's form-shown event.</summary>
    public event Action? FormShown;

    /// <summary>The privacy-policy service's form-closed event.</summary>
    public event Action? FormClosed;

    /// <summary>The privacy-policy configuration: the popup's seven texts in the order of <see cref="TextCount"/>.</summary>
    public void SetTexts(IReadOnlyList<string> texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        if (texts.Count != TextCount || texts.Any(string.IsNullOrEmpty))
        {
            throw new ArgumentException("The privacy popup takes exactly seven texts, none empty.", nameof(texts));
        }

        _texts = texts.ToArray();
        TextsInstalled = true;
    }

    public void ShowUpdateConsentForm()
    {
        Action form = Form ?? throw new InvalidOperationException("No consent form is attached.");
        form();
    }

    public void ReportFormShown() => FormShown?.Invoke();

    public void ReportFormClosed() => FormClosed?.Invoke();
}
