using Divuvo.Engine.Logging;

namespace Divuvo.Prompts.Share;

/// <summary>
/// The one way the game shares a picture or a text. Each share opens a numbered sheet; the back end may answer with the
/// app the player chose from any thread, and only the first answer to the sheet open now counts (a late answer to an
/// older sheet is dropped). Answers are handed to the caller on the main thread by <see cref="Pump"/>, once a frame.
/// </summary>
public static class DivuvoShareSheet
{
    private static readonly object Gate = new();
    private static int s_sheet;
    private static Action<string?>? s_onTarget;
    private static bool s_answered;
    private static bool s_delivered;
    private static string? s_package;

    /// <summary>The system's share; the desktop's own by default.</summary>
    public static IDivuvoShareBackEnd BackEnd { get; set; } = new DivuvoDesktopShare();

    /// <summary>The number of the sheet opened last (0 before any).</summary>
    public static int Sheet
    {
        get
        {
            lock (Gate)
            {
                return s_sheet;
            }
        }
    }

    /// <summary>The longest reason a failed share gives, in characters.</summary>
    public const int ReasonLength = 240;

    /// <summary>Shares a picture with a line of text through <paramref name="backEnd"/> (<see cref="BackEnd"/> when none);
    /// false with the reason, on one line, when it could not. A share without a picture opens no sheet.</summary>
    public static bool TryShareImage(string path, string? text, Action<string?>? onTarget, out string error, IDivuvoShareBackEnd? backEnd = null)
    {
        if (string.IsNullOrEmpty(path))
        {
            error = "no file name";
            return false;
        }

        return Open(onTarget, sheet => (backEnd ?? BackEnd).ShareImage(sheet, path, text ?? string.Empty), out error);
    }

    /// <summary>Shares a text alone; a share without words opens no sheet.</summary>
    public static bool TryShareText(string text, Action<string?>? onTarget, out string error, IDivuvoShareBackEnd? backEnd = null)
    {
        if (string.IsNullOrEmpty(text))
        {
            error = "no text";
            return false;
        }

        return Open(onTarget, sheet => (backEnd ?? BackEnd).ShareText(sheet, text), out error);
    }

    /// <summary>A reason fit for one log line and the player's notice: line breaks become spaces, the ends are
    /// trimmed and it is cut to <see cref="ReasonLength"/> characters; "unknown" when there is none.</summary>
    public static string OneLine(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "unknown";
        }

        string line = text.Replace('\r', ' ').Replace('\n', ' ').Trim();
        return line.Length > ReasonLength ? line[..ReasonLength] : line;
    }

    /// <summary>The app the player chose for <paramref name="sheet"/> (none when the system names none); the first
    /// answer to the open sheet wins, any other is dropped.</summary>
    public static void Answer(int sheet, string? package)
    {
        lock (Gate)
        {
            if (sheet != s_sheet || s_answered)
            {
                return;
            }

            s_answered = true;
            s_package = package;
        }
    }

    /// <summary>On the main thread, once a frame: hands an answer that arrived to its sheet's caller.</summary>
    public static void Pump()
    {
        Action<string?>? deliver;
        string? package;
        lock (Gate)
        {
            if (!s_answered || s_delivered)
            {
                return;
            }

            s_delivered = true;
            deliver = s_onTarget;
            s_onTarget = null;
            package = s_package;
        }

        // The answer is taken either way: a caller whose handler throws is told once and the game goes on.
        try
        {
            deliver?.Invoke(package);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, "share sheet answer");
        }
    }

    private static bool Open(Action<string?>? onTarget, Func<int, string?> share, out string error)
    {
        int sheet;
        lock (Gate)
        {
            sheet = ++s_sheet;
            s_onTarget = onTarget;
            s_answered = false;
            s_delivered = false;
            s_package = null;
        }

        string? failure;
        try
        {
            failure = share(sheet);
            failure = string.IsNullOrEmpty(failure) ? null : OneLine(failure);
        }
        catch (Exception exception)
        {
            failure = OneLine(exception.GetType().Name + ": " + exception.Message);
        }

        if (failure is not null)
        {
            // A sheet that never opened leaves nobody waiting for its answer.
            lock (Gate)
            {
                if (s_sheet == sheet)
                {
                    s_onTarget = null;
                }
            }
        }

        error = failure ?? string.Empty;
        return failure is null;
    }
}
