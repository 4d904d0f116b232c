using System.Diagnostics;
using Divuvo.Engine.Logging;

namespace Divuvo.Prompts.Share;

/// <summary>
/// Sharing on a desktop, which has no share sheet. A picture stays where the game saved it (one place, which its card
/// names): its folder is opened in the file manager when the desktop has one, so the player can drag the picture into
/// a chat, and the line that goes with it is put on the clipboard. A text goes to the clipboard. No app is chosen, so
/// each share answers at once with none.
/// </summary>
public sealed class DivuvoDesktopShare : IDivuvoShareBackEnd
{
    /// <summary>Opens a folder in the file manager; true when one was started. The system's file manager unless set
    /// (none opens nothing).</summary>
    public Func<string, bool>? Reveal { get; set; } = RevealInFileManager;

    /// <summary>Puts a text on the clipboard; the window's clipboard unless set.</summary>
    public Action<string> Clipboard { get; set; } = static text => Raylib_cs.Raylib.SetClipboardText(text);

    /// <summary>The last picture shared.</summary>
    public string LastSharedPath { get; private set; } = string.Empty;

    /// <summary>The last picture's folder was opened in a file manager.</summary>
    public bool LastRevealed { get; private set; }

    public string? ShareImage(int sheet, string path, string text)
    {
        if (!File.Exists(path))
        {
            return nameof(FileNotFoundException);
        }

        LastSharedPath = path;
        LastRevealed = Path.GetDirectoryName(path) is { Length: > 0 } folder && (Reveal?.Invoke(folder) ?? false);
        Clipboard(text);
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

    /// <summary>Opens <paramref name="folder"/> in the desktop's file manager: on Linux through xdg-open, and only
    /// when it is on the path; false, with a line in the log, when there is none or it cannot start.</summary>
    public static bool RevealInFileManager(string folder)
    {
        try
        {
            ProcessStartInfo start;
            if (OperatingSystem.IsLinux())
            {
                if (FindOnPath("xdg-open") is not { } opener)
                {
                    Log.Info("DIVUVO_MVP_SHARE reveal_unavailable reason=no_file_manager");
                    return false;
                }

                start = new ProcessStartInfo(opener) { ArgumentList = { folder }, UseShellExecute = false };
            }
            else
            {
                start = new ProcessStartInfo(folder) { UseShellExecute = true };
            }

            using Process? process = Process.Start(start);
            return process is not null;
        }
        catch (Exception exception) when (exception is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Info("DIVUVO_MVP_SHARE reveal_unavailable reason=" + exception.GetType().Name);
            return false;
        }
    }

    /// <summary>The full path of a program in one of the PATH's folders, none when no folder has it.</summary>
    public static string? FindOnPath(string program, string? path = null)
    {
        foreach (string folder in (path ?? Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            if (folder.Length == 0)
            {
                continue;
            }

            string candidate = Path.Combine(folder, program);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
