using Divuvo.Engine.Logging;
using Divuvo.Engine.UI.Rendering;
using Divuvo.Screens.Pause;

namespace Divuvo.Host;

// The player's pause on screen: the state card eases in while the game is paused by the player (Escape, the HUD's
// pause key, or the window losing focus) and eases out when play goes on.
public sealed partial class DivuvoHost
{
    private DivuvoPauseScreen? _pauseScreen;
    private bool _pauseScreenFailed;

    /// <summary>The pause card, none before the first pause.</summary>
    public DivuvoPauseScreen? PauseScreen => _pauseScreen;

    /// <summary>Once a frame: shows the card while the player's pause holds a running game, hides it otherwise.</summary>
    private void UpdatePauseScreen()
    {
        bool wanted = _userPaused && _state == AppState.Running && _session is not null;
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

    /// <summary>The player's pause from Escape with nothing open, from focus loss and from minimising: the game then
    /// waits under the card when the window comes back instead of running on at once.</summary>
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
