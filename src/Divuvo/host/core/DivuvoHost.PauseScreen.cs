using Divuvo.Audio;
using Divuvo.Engine.Logging;
using Divuvo.Engine.UI.Rendering;
using Divuvo.Features;
using Divuvo.Screens.Pause;
using Divuvo.Common;

namespace Divuvo.Host;

// The state layer on screen: the paused card eases in while the player pauses (Escape, the HUD's pause key) and while
// the window is away (focus lost or minimised: a hold that clears by itself when the window is back), and eases out
// when play goes on; over the main HUD it also shows a ship loading and the error state.
public sealed partial class DivuvoHost
{
    private DivuvoPauseScreen? _pauseScreen;
    private bool _pauseScreenFailed;

    /// <summary>The pause card, none before the first pause.</summary>
    public DivuvoPauseScreen? PauseScreen => _pauseScreen;

    /// <summary>Once a frame: shows the state layer for what the game is doing (the pause, a ship loading, the error),
    /// hides it otherwise.</summary>
    private void UpdatePauseScreen()
    {
        DivuvoStateLayerMode mode = ResolveStateLayerMode();
        if (_pauseScreen is null)
        {
            if (mode == DivuvoStateLayerMode.Hidden || _pauseScreenFailed)
            {
                return;
            }

            try
            {
                _hudRenderer ??= UiRenderer.Attach(App);
                _pauseScreen = new DivuvoPauseScreen(Transform);
                _pauseScreen.ResumePressed += ReferenceContinueOrResume;
                _pauseScreen.PrimaryPressed += PressStatePrimary;
                _pauseScreen.SecondaryPressed += PressStateSecondary;
                _pauseScreen.LicensesPressed += OpenLicensesPage;
                _pauseScreen.QuitPressed += QuitFromPauseScreen;
            }
            catch (Exception exception)
            {
                // The pause still holds the world; only its card is missing.
                _pauseScreenFailed = true;
                Log.Warning("DIVUVO_PAUSE_SCREEN unavailable error=" + exception.GetType().Name + " message=" + DivuvoLogText.LogToken(exception.Message));
                return;
            }
        }

        bool tablet = TemplateHud?.Shell?.Layout?.Tablet ?? false;
        _pauseScreen.ErrorBody = ErrorCardBody;
        _pauseScreen.Show(mode, SelectedShipEntryOrNull?.DisplayName, tablet);
        if (_pauseScreen.OnScreen)
        {
            _pauseScreen.LayoutIfNeeded(tablet);
        }
    }

    /// <summary>The error card takes the clicks while it stands.</summary>
    private bool StateLayerShowsError => _pauseScreen is { Wanted: true, Mode: DivuvoStateLayerMode.Error };

    private void ReferenceContinueOrResume()
    {
        if (TemplateHud?.Shell is not null)
        {
            ReferenceContinue();
        }
        else
        {
            ResumeFromPauseScreen();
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

    /// <summary>The card's quit link: the game ends as the window's close ends it, after this frame, saving on the
    /// way out.</summary>
    private void QuitFromPauseScreen()
    {
        Log.Info("DIVUVO_HUD_QUIT from=pause_card");
        DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.PanelClose);
        App.Quit();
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
