namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    private bool _applicationFocusLost;
    private bool _frameSlicedShipLoadResumeGuardPending;
    private bool _applicationPauseRequested;

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            _applicationFocusLost = true;
            if (_frameSlicedShipLoadActive)
            {
                _frameSlicedShipLoadResumeGuardPending = true;
            }
        }
        else
        {
            _applicationFocusLost = false;
            RequestAndroidSystemUiRestore();
        }

        ApplySuspendedState();
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus)
        {
            _applicationPauseRequested = true;
            if (_frameSlicedShipLoadActive)
            {
                _frameSlicedShipLoadResumeGuardPending = true;
            }
        }
        else
        {
            _applicationPauseRequested = false;
            RequestAndroidSystemUiRestore();
        }

        ApplySuspendedState();
    }

    /// <summary>The world holds while the window is paused or unfocused (or the player paused it). Leaving the hold
    /// starts a new foreground clock, so the time spent away is not caught up tick by tick.</summary>
    private void ApplySuspendedState()
    {
        bool suspended = _applicationFocusLost || _applicationPauseRequested || _userPaused;
        if (_suspended && !suspended)
        {
            _startForegroundClockOnNextUpdate = true;
        }

        _suspended = suspended;
    }
}
