using Divuvo.Localisation;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    private bool _loadingScreenVisible;

    /// <summary>True while the loading screen hides the game.</summary>
    public bool LoadingScreenCoversGame => _loadingScreenVisible && _gameStartUnderLoadingScreen;

    public bool LoadingScreenVisible => _loadingScreenVisible;

    private void ShowLoadingScreen()
    {
        _loadingScreenVisible = true;
        _loadingScreenShownAt = (float)RealTime;
    }

    /// <summary>Keeps the overlay text in step with the state: the loading line while loading, the error once failed.</summary>
    private void UpdateLoadingScreen()
    {
        UpdateLoadingScreenProgressAndWarmup();
        string overlay = _state == AppState.Error
            ? _errorScreenText
            : _loadingScreenVisible ? ReferenceUiText.T("loading_ship") : string.Empty;
        if (!string.Equals(overlay, _debugDraw.Overlay, StringComparison.Ordinal))
        {
            _debugDraw.Overlay = overlay;
        }
    }

    private void HideLoadingScreenImmediately()
    {
        _loadingScreenWarmup = false;
        _loadingScreenVisible = false;
    }

    private static string FirstLine(string text)
    {
        int end = text.IndexOf('\n');
        return (end < 0 ? text : text[..end]).TrimEnd('\r');
    }
}
