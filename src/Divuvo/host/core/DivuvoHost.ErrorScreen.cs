using Divuvo.Engine.Logging;
using Divuvo.Localisation;
using Raylib_cs;

namespace Divuvo.Host;

// What the player sees and can do in the error state: the whole message (wrapped to the window by the overlay) and
// the restart, taken with R or a click; and the one log line a watcher looks for.
public sealed partial class DivuvoHost
{
    private string _errorScreenText = string.Empty;

    /// <summary>The error screen's text: what went wrong in the player's words, and how to restart.</summary>
    internal string ErrorScreenText => _errorScreenText;

    private void ShowErrorScreen(Exception exception, bool autoRestart)
    {
        // The player reads what went wrong and how to go on; the exception's type and stack are for the log file.
        string message = exception.Message;
        _errorScreenText = ReferenceUiText.T("error_title") + "\n" + message + "\n\n[R] " + ReferenceUiText.T("restart");
        Log.Error("DIVUVO_ERROR_STATE kind=" + exception.GetType().Name + " auto_restart=" + (autoRestart ? "1" : "0")
            + " message=" + LogToken(FirstLine(exception.Message)));
    }

    /// <summary>In the error state, R or a click restarts (a click only when the error card is not up), unless an automatic restart is already on its way.</summary>
    private void UpdateErrorScreenInput()
    {
        if (_state != AppState.Error || _autoRestartPending || _restartRequested)
        {
            return;
        }

        // With the error card up its keys take the clicks: a click beside them must not restart behind the player's back.
        if (App.Input.GetKeyDown(KeyboardKey.R) || (App.Input.GetMouseButtonDown(MouseButton.Left) && !StateLayerShowsError))
        {
            ReferenceRestart();
        }
    }
}
