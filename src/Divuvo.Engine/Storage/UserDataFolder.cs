namespace Divuvo.Engine.Storage;

/// <summary>Where the game keeps the player's files (preferences, shipyard, logs).</summary>
public static class UserDataFolder
{
    /// <summary>Folder name under the platform's user data folder.</summary>
    public const string AppFolderName = "oskavi";

    /// <summary>
    /// <c>$XDG_DATA_HOME/oskavi</c>, else <c>~/.local/share/oskavi</c> on Linux;
    /// <c>~/Library/Application Support/oskavi</c> on macOS; <c>%LOCALAPPDATA%\oskavi</c> on Windows.
    /// </summary>
    public static string GetDefault()
    {
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolderName);
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Application Support", AppFolderName);
        }
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // The XDG rules ignore a relative value.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, AppFolderName);
        }
        return Path.Combine(home, ".local", "share", AppFolderName);
    }
}
