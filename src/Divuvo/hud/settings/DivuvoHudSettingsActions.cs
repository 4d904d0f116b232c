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
    Action<string> ChooseLanguage);
