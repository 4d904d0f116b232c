using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Localisation;
using Raylib_cs;
using Divuvo.Common;

namespace Divuvo.Host;

// What the player sees and can do in the error state: the error card in the player's words, a load that failed told
// apart from a fault while the world ran; where no HUD is up to carry the card, the whole message (wrapped to the
// window by the overlay) and the restart, taken with R or a click; and the one log line a watcher looks for.
public sealed partial class DivuvoHost
{
    private DivuvoErrorScreenText _errorScreen = new(string.Empty, ErrorBodyLoad);

    private const string ErrorBodyLoad = "error_body";
    private const string ErrorBodyRuntime = "error_body_runtime";

    /// <summary>The error overlay's text where no HUD carries the error card: the message and how to restart.</summary>
    internal string ErrorScreenText => _errorScreen.Overlay;

    /// <summary>The error card's body in the player's language: the scene that could not be loaded, or the world
    /// that stopped while it ran.</summary>
    internal string ErrorCardBody => ReferenceUiText.T(_errorScreen.BodyKey);

    private void ShowErrorScreen(Exception exception, bool autoRestart, bool whilePlaying)
    {
        // The player reads what went wrong and how to go on; the exception's type and stack are for the log file.
        string message = exception.Message;
        _errorScreen = new DivuvoErrorScreenText(
            ReferenceUiText.T("error_title") + "\n" + message + "\n\n[R] " + ReferenceUiText.T("restart"),
            whilePlaying ? ErrorBodyRuntime : ErrorBodyLoad);
        Log.Error("DIVUVO_ERROR_STATE kind=" + exception.GetType().Name + " auto_restart=" + (autoRestart ? "1" : "0")
            + " message=" + DivuvoLogText.LogToken(FirstLine(exception.Message)));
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
