using System.Diagnostics;
using Divuvo.Engine.Logging;

namespace Divuvo.Prompts;

/// <summary>
/// Where the prompts send the player: the game's store page (the store app's own link and the web page), the support
/// mail address, and the desktop's way of opening a link. A desktop has no store app, so its link is never tried; the
/// web page and mail links go to the system's browser and mail program, and nothing else is ever opened.
/// </summary>
public static class DivuvoPromptLinks
{
    public const string ApplicationId = "games.divuvo.oskavi";
    public const string MarketPrefix = "market://";
    public const string MarketPackage = "com.android.vending";
    public const string SupportAddress = "support@oskavi.games";
    public const string Product = "Oskavi";

    public static string MarketLink => MarketPrefix + "details?id=" + ApplicationId;

    public static string StorePage => "https://play.google.com/store/apps/details?id=" + ApplicationId;

    /// <summary>The device the support mail names: the desktop build runs on no phone model of its own.</summary>
    public const string DeviceModel = "Desktop";

    /// <summary>A mail link to the support address with the product, its version, the device and the operating system
    /// in the subject: "Oskavi 1.2 (Desktop, Unix 6.8.0)".</summary>
    public static string SupportMail(string version) =>
        "mailto:" + SupportAddress + "?subject=" + Uri.EscapeDataString(Product + " " + version + " (" + DeviceModel + ", " + Environment.OSVersion.VersionString + ")");

    /// <summary>"mail", "market" or "https", for the log.</summary>
    public static string Kind(string? link) =>
        link is null ? "https"
        : link.StartsWith("mailto:", StringComparison.Ordinal) ? "mail"
        : link.StartsWith(MarketPrefix, StringComparison.Ordinal) ? "market"
        : "https";

    /// <summary>Opens a web or mail link with the desktop's own program; false for any other link (the store app's
    /// included) and when nothing could open it.</summary>
    public static bool OpenOnDesktop(string link, string? package)
    {
        _ = package;
        bool web = link.StartsWith("https://", StringComparison.Ordinal);
        bool mail = link.StartsWith("mailto:", StringComparison.Ordinal);
        if (!web && !mail)
        {
            return false;
        }

        try
        {
            ProcessStartInfo start = OperatingSystem.IsLinux()
                ? new ProcessStartInfo("xdg-open") { ArgumentList = { link }, UseShellExecute = false }
                : new ProcessStartInfo(link) { UseShellExecute = true };
            using Process? process = Process.Start(start);
            return process is not null;
        }
        catch (Exception exception) when (exception is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Info("DIVUVO_MVP_RATE_US_LINK_UNAVAILABLE link=" + Kind(link) + " action=view reason=" + exception.GetType().Name
                + MessageHead(exception.Message));
            return false;
        }
    }

    /// <summary>A space and the failure's message up to its first colon (all of it without one); nothing when the
    /// message is empty or starts with its colon.</summary>
    internal static string MessageHead(string? message)
    {
        if (string.IsNullOrEmpty(message))
        {
            return string.Empty;
        }

        int colon = message.IndexOf(':', StringComparison.Ordinal);
        return colon == 0 ? string.Empty : " " + (colon > 0 ? message[..colon] : message);
    }
}
