namespace Divuvo.Engine.Storage;

/// <summary>Where the game keeps what it can make again (pictures already turned into blocks): nothing of the
/// player's; deleting it only costs the next start the time to make it again.</summary>
public static class UserCacheFolder
{
    /// <summary>
    /// <c>$XDG_CACHE_HOME/oskavi</c>, else <c>~/.cache/oskavi</c> on Linux; <c>~/Library/Caches/oskavi</c> on
    /// macOS; <c>%LOCALAPPDATA%\oskavi\cache</c> on Windows.
    /// </summary>
    public static string GetDefault()
    {
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), UserDataFolder.AppFolderName, "cache");
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Caches", UserDataFolder.AppFolderName);
        }
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        // The XDG rules ignore a relative value.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, UserDataFolder.AppFolderName);
        }
        return Path.Combine(home, ".cache", UserDataFolder.AppFolderName);
    }
}
