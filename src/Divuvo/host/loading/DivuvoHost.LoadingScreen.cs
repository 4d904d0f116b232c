using Divuvo.Engine.Logging;
using Divuvo.Engine.UI.Rendering;
using Divuvo.Features;
using Divuvo.Localisation;
using Divuvo.Screens.Loading;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    /// <summary>Scene-settable: the drawn loading screen; off, the plain loading line stands in for it (test rigs
    /// that look at the world from the first frames of play turn it off).</summary>
    public bool enableDrawnLoadingScreen = true;

    private bool _loadingScreenVisible;
    private DivuvoLoadingScreen? _loadingScreen;
    private bool _loadingScreenTried;

    /// <summary>True while the loading screen hides the game.</summary>
    public bool LoadingScreenCoversGame => _loadingScreenVisible && _gameStartUnderLoadingScreen;

    public bool LoadingScreenVisible => _loadingScreenVisible;

    /// <summary>The drawn loading screen while it lives (also during its fade-out); null once it has gone, or when
    /// its art could not be loaded and the plain loading line stands in for it.</summary>
    public DivuvoLoadingScreen? LoadingScreen => _loadingScreen;

    private void ShowLoadingScreen()
    {
        _loadingScreenVisible = true;
        _loadingScreenShownAt = (float)RealTime;
    }

    /// <summary>One screen per start, made on the first frame (so a scene may still switch it off after adding the
    /// host); a screen that cannot be built leaves the plain loading line in its place and the game starts without it.</summary>
    private void InitializeLoadingScreen()
    {
        if (_loadingScreenTried || !enableDrawnLoadingScreen)
        {
            return;
        }

        _loadingScreenTried = true;
        // The screen writes its word once, so the player's stored language must be in force before it is made; the
        // HUD comes later in the load and would otherwise be the first to read the choice.
        _hudPreferences ??= new Hud.DivuvoEnginePreferenceStore(App.Preferences);
        AttachLanguagePreferences();
        try
        {
            _hudRenderer ??= UiRenderer.Attach(App);
            _loadingScreen = new DivuvoLoadingScreen(Transform, App.Resources);
        }
        catch (Exception exception)
        {
            _loadingScreen = null;
            Log.Warning("Loading screen unavailable: " + exception.Message);
        }
    }

    /// <summary>Keeps the loading screen in step with the state each frame, and the overlay text with it: the error
    /// once failed while no HUD shows its card, the loading line only when there is no drawn screen.</summary>
    private void UpdateLoadingScreen()
    {
        UpdateLoadingScreenProgressAndWarmup();
        DriveLoadingScreen();
        // With the HUD up its error card speaks to the player; the message in the debug face is only for a game
        // that has no card to show.
        string overlay = _state == AppState.Error
            ? TemplateHud is { Shell: not null } ? string.Empty : _errorScreen.Overlay
            : _loadingScreenVisible && _loadingScreen is null ? ReferenceUiText.T("loading_ship") : string.Empty;
        if (!string.Equals(overlay, _debugDraw.Overlay, StringComparison.Ordinal))
        {
            _debugDraw.Overlay = overlay;
        }
    }

    private void DriveLoadingScreen()
    {
        if (_loadingScreenVisible)
        {
            InitializeLoadingScreen();
        }

        if (_loadingScreen is not { } screen)
        {
            return;
        }

        if (!_loadingScreenVisible && screen.Visible)
        {
            // The warm-up has ended: the bar runs to full, holds, then the screen fades and releases itself.
            screen.Hide(false);
        }

        screen.CoverGame(_gameStartUnderLoadingScreen);
        screen.Held = FrameCount < 2;
        screen.SetProgress(_loadingScreenProgress);
        screen.Update(App.Time.UnscaledDeltaTime);
        if (!screen.Alive)
        {
            _loadingScreen = null;
        }
    }

    private void HideLoadingScreenImmediately()
    {
        _loadingScreenWarmup = false;
        _loadingScreenVisible = false;
        _loadingScreen?.Hide(true);
        _loadingScreen = null;
    }

    private static string FirstLine(string text)
    {
        int end = text.IndexOf('\n');
        return (end < 0 ? text : text[..end]).TrimEnd('\r');
    }
}
