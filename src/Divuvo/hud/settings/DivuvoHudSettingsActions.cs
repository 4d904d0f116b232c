namespace Divuvo.Hud.Settings;

/// <summary>What the settings sheet reads and changes, bound once by the host.</summary>
public sealed record DivuvoHudSettingsActions(
    Func<bool> SoundEnabled,
    Action<bool> SetSoundEnabled,
    Func<bool> FpsEnabled,
    Action<bool> SetFpsEnabled,
    Func<int> GraphicsSelection,
    Action<int> SetGraphicsSelection,
    Action OpenPhysicalSettings,
    Action<string> ChooseLanguage)
{
    /// <summary>Opens the page of the outside components and their licences; none leaves the row doing nothing.</summary>
    public Action? OpenLicenses { get; init; }

    /// <summary>Whether the privacy row is offered (the consent options form can be shown); none hides the row.</summary>
    public Func<bool>? ConsentOptionsAvailable { get; init; }

    /// <summary>Opens the consent options form over the sheet.</summary>
    public Action? OpenConsentOptions { get; init; }

    /// <summary>Sends the game to a friend, the sheet closed first; none hides the row.</summary>
    public Action? ShareWithFriend { get; init; }

    /// <summary>The support mail address; none leaves the support page saying no contact is set.</summary>
    public string? SupportAddress { get; init; }

    /// <summary>Opens a mail to the support address; true when a mail program took it.</summary>
    public Func<bool>? OpenSupportMail { get; init; }

    /// <summary>Notes for analytics that a window of the game's own (mail) takes the player away.</summary>
    public Action<string>? MarkOwnWindow { get; init; }

    /// <summary>Whether people are on the ships; none hides the people-on-ships row.</summary>
    public Func<bool>? CrewDollsEnabled { get; init; }

    /// <summary>Puts people on the ships or takes them off.</summary>
    public Action<bool>? SetCrewDollsEnabled { get; init; }

    /// <summary>The presentation settings' page; none hides its row.</summary>
    public DivuvoHudSafeSettingsActions? SafeSettings { get; init; }
}
