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

    /// <summary>Shares a picture with a line of text through <paramref name="backEnd"/> (<see cref="BackEnd"/> when none);
    /// false with the reason when it could not.</summary>
    public static bool TryShareImage(string path, string text, Action<string?>? onTarget, out string error, IDivuvoShareBackEnd? backEnd = null) =>
        Open(onTarget, sheet => (backEnd ?? BackEnd).ShareImage(sheet, path, text), out error);

    public static bool TryShareText(string text, Action<string?>? onTarget, out string error, IDivuvoShareBackEnd? backEnd = null) =>
        Open(onTarget, sheet => (backEnd ?? BackEnd).ShareText(sheet, text), out error);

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
            package = s_package;
        }

        deliver?.Invoke(package);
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
        }
        catch (Exception exception)
        {
            failure = exception.GetType().Name;
        }

        error = failure ?? string.Empty;
        return failure is null;
    }
}
