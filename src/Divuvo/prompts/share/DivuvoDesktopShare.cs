using System.Diagnostics;
using Divuvo.Engine.Logging;
using Divuvo.Host;

namespace Divuvo.Prompts.Share;

/// <summary>
/// Sharing on a desktop, which has no share sheet: a picture is saved into the player's pictures folder under a name
/// of its own and the folder is shown in the file manager; a text goes to the clipboard. No app is chosen, so each
/// share answers at once with none.
/// </summary>
public sealed class DivuvoDesktopShare : IDivuvoShareBackEnd
{
    /// <summary>Where pictures go; the desktop's pictures folder unless set.</summary>
    public Func<string> Folder { get; set; } = DivuvoScreenshotFolder.Resolve;

    /// <summary>Shows the folder of a saved picture; the system's file manager unless set (none shows nothing).</summary>
    public Action<string>? Reveal { get; set; } = RevealInFileManager;

    /// <summary>Puts a text on the clipboard; the window's clipboard unless set.</summary>
    public Action<string> Clipboard { get; set; } = static text => Raylib_cs.Raylib.SetClipboardText(text);

    /// <summary>Where the last picture was saved.</summary>
    public string LastSavedPath { get; private set; } = string.Empty;

    public string? ShareImage(int sheet, string path, string text)
    {
        try
        {
            string folder = Folder();
            Directory.CreateDirectory(folder);
            string saved = DivuvoScreenshotFolder.NewFileIn(folder, DateTime.Now);
            string temporary = saved + ".tmp";
            File.Copy(path, temporary, overwrite: true);
            File.Move(temporary, saved, overwrite: false);
            LastSavedPath = saved;
            Reveal?.Invoke(folder);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return exception.GetType().Name;
        }

        DivuvoShareSheet.Answer(sheet, null);
        return null;
    }

    /// <summary>A text on the clipboard shows nowhere, so the player is told it is there to paste.</summary>
    public string? TextSentNoticeKey => "share_copied";

    public string? ShareText(int sheet, string text)
    {
        Clipboard(text);
        DivuvoShareSheet.Answer(sheet, null);
        return null;
    }

    public static void RevealInFileManager(string folder)
    {
        try
        {
            ProcessStartInfo start = OperatingSystem.IsLinux()
                ? new ProcessStartInfo("xdg-open") { ArgumentList = { folder }, UseShellExecute = false }
                : new ProcessStartInfo(folder) { UseShellExecute = true };
            using Process? process = Process.Start(start);
        }
        catch (Exception exception) when (exception is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Info("DIVUVO_MVP_SHARE reveal_unavailable reason=" + exception.GetType().Name);
        }
    }
}
