using Divuvo.Engine.Logging;
using Divuvo.Engine.UI.Rendering;
using Divuvo.Screens.Pause;

namespace Divuvo.Host;

// The paused game on screen: the state card eases in while the player pauses (Escape, the HUD's pause key) and while
// the window is away (focus lost or minimised: a hold that clears by itself when the window is back), and eases out
// when play goes on.
public sealed partial class DivuvoHost
{
    private DivuvoPauseScreen? _pauseScreen;
    private bool _pauseScreenFailed;

    /// <summary>The pause card, none before the first pause.</summary>
    public DivuvoPauseScreen? PauseScreen => _pauseScreen;

    /// <summary>Once a frame: shows the card while the player's pause holds a running game, hides it otherwise.</summary>
    private void UpdatePauseScreen()
    {
        bool wanted = (_userPaused || _applicationFocusLost || _applicationPauseRequested) && _state == AppState.Running && _session is not null;
        if (_pauseScreen is null)
        {
            if (!wanted || _pauseScreenFailed)
            {
                return;
            }

            try
            {
                _hudRenderer ??= UiRenderer.Attach(App);
                _pauseScreen = new DivuvoPauseScreen(Transform);
                _pauseScreen.ResumePressed += ResumeFromPauseScreen;
                _pauseScreen.RestartPressed += RestartFromPauseScreen;
                _pauseScreen.LicensesPressed += OpenLicensesPage;
            }
            catch (Exception exception)
            {
                // The pause still holds the world; only its card is missing.
                _pauseScreenFailed = true;
                Log.Warning("DIVUVO_PAUSE_SCREEN unavailable error=" + exception.GetType().Name + " message=" + LogToken(exception.Message));
                return;
            }
        }

        _pauseScreen.Show(wanted, SelectedShipEntryOrNull?.DisplayName);
        if (_pauseScreen.OnScreen)
        {
            _pauseScreen.LayoutIfNeeded();
        }
    }

    private void ResumeFromPauseScreen()
    {
        if (_userPaused)
        {
            ToggleUserPause();
        }
    }

    private void RestartFromPauseScreen()
    {
        ResumeFromPauseScreen();
        ReferenceRestart();
    }

    /// <summary>The player's pause from Escape with nothing open.</summary>
    private void EnterPlayerPause()
    {
        if (!_userPaused && _state == AppState.Running && _session is not null)
        {
            ToggleUserPause();
        }
    }

    private void DisposePauseScreen()
    {
        _pauseScreen?.Dispose();
        _pauseScreen = null;
    }
}
