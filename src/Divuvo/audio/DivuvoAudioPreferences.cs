using Divuvo.Engine.Core;
using Divuvo.Engine.Logging;

namespace Divuvo.Audio;

/// <summary>
/// The sound switch: stored preference "DivuvoMvp.Audio.Enabled.v1" (1 on, 0 off; on by default), applied as the
/// listener's volume, so switching it off silences everything at once, sounds already playing included.
/// </summary>
public static class DivuvoAudioPreferences
{
    /// <summary>The stored preference of the sound switch (int: 1 on, 0 off).</summary>
    public const string EnabledKey = "DivuvoMvp.Audio.Enabled.v1";

    /// <summary>Sound is on as last applied.</summary>
    public static bool Enabled { get; private set; } = true;

    /// <summary>The saved switch; on when nothing is saved or the saved value is not 0 or 1.</summary>
    public static bool ReadSaved()
    {
        EngineApp? app = EngineApp.Current;
        return app is null || app.Preferences.GetInt(EnabledKey, 1) != 0;
    }

    /// <summary>Applies the saved switch without writing it back (the end of start-up).</summary>
    public static void ApplySaved() => Apply(ReadSaved(), persist: false);

    /// <summary>Sets the listener's volume to 1 (on) or 0 (off); with <paramref name="persist"/> also stores and saves it.</summary>
    public static void Apply(bool enabled, bool persist)
    {
        Enabled = enabled;
        DivuvoAudioMix.Mixer.ListenerVolume = enabled ? 1f : 0f;
        if (persist && EngineApp.Current is { } app)
        {
            app.Preferences.SetInt(EnabledKey, enabled ? 1 : 0);
            app.Preferences.Save();
        }
        Log.Info($"DIVUVO_AUDIO_PREFERENCES enabled={(enabled ? 1 : 0)} persisted={(persist ? 1 : 0)}");
    }
}
