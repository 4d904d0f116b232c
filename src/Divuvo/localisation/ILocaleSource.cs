namespace Divuvo.Localisation;

/// <summary>Where the machinery learns the device's language when the player has chosen none.</summary>
public interface ILocaleSource
{
    /// <summary>The language of the device's default locale as the platform reports it
    /// ("de", "fil", "in"...), or null when it cannot tell.</summary>
    string? PhoneLanguage();

    /// <summary>The engine's system-language value (<see cref="SystemLanguage"/> as an int).</summary>
    int SystemLanguage();
}
