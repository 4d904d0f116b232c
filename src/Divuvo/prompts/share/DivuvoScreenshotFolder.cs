namespace Divuvo.Prompts.Share;

/// <summary>How the screenshot card names where its picture is: the path with the home folder written "~".</summary>
public static class DivuvoScreenshotFolder
{
    /// <summary>The path with the home folder written "~".</summary>
    public static string ForDisplay(string path) => ForDisplay(path, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    public static string ForDisplay(string path, string home) =>
        home.Length > 1 && path.StartsWith(home + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? "~" + path[home.Length..] : path;
}
