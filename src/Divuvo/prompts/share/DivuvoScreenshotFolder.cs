using System.Diagnostics;
using System.Globalization;

namespace Divuvo.Prompts.Share;

/// <summary>Where the screenshot key saves its pictures: the desktop's pictures folder as `xdg-user-dir PICTURES`
/// names it, else ~/Pictures/Oskavi. The answer is asked once per run.</summary>
public static class DivuvoScreenshotFolder
{
    private static string? s_resolved;

    public static string Resolve() => s_resolved ??= Ask() ?? Fallback();

    /// <summary>~/Pictures/Oskavi.</summary>
    public static string Fallback() => Path.Combine(Home(), "Pictures", "Oskavi");

    /// <summary>"oskavi-20260127-081502.jpg", with "-2", "-3" … when a picture of that second exists.</summary>
    public static string NewFileIn(string folder, DateTime now)
    {
        string stem = "oskavi-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, stem + ".jpg");
        for (int n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(folder, stem + "-" + n.ToString(CultureInfo.InvariantCulture) + ".jpg");
        }

        return path;
    }

    /// <summary>The path with the home folder written "~".</summary>
    public static string ForDisplay(string path)
    {
        string home = Home();
        return home.Length > 1 && path.StartsWith(home + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? "~" + path[home.Length..] : path;
    }

    /// <summary>The folder `xdg-user-dir` reports, when it reports one other than the home folder itself.</summary>
    public static string? ParseUserDirAnswer(string? answer, string home)
    {
        string folder = (answer ?? string.Empty).Trim();
        if (folder.Length == 0 || !Path.IsPathRooted(folder) || Path.TrimEndingDirectorySeparator(folder) == Path.TrimEndingDirectorySeparator(home))
        {
            return null;
        }

        return folder;
    }

    private static string? Ask()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            using var process = Process.Start(new ProcessStartInfo("xdg-user-dir", "PICTURES")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (process is null)
            {
                return null;
            }

            string answer = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(2000) || process.ExitCode != 0)
            {
                return null;
            }

            return ParseUserDirAnswer(answer, Home());
        }
        catch (Exception exception) when (exception is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    private static string Home() => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
}
