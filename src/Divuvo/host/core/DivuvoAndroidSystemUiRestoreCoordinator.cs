namespace Divuvo.Host;

/// <summary>Puts the game back into immersive full screen after the system bars came back: each request schedules up
/// to four attempts at 0, 0.15, 0.5 and 1.5 s, because the platform may undo an early one mid-transition.</summary>
/// <remarks>A desktop window has no system bars, so an attempt changes nothing; the schedule and its counters are kept
/// so the callers behave as on a phone.</remarks>
public sealed class DivuvoAndroidSystemUiRestoreCoordinator
{
    public const int AttemptLimit = 4;
    public const int AndroidImmersiveStickyVisibility = 5894;
    public const int AndroidFlagFullscreen = 1024;
    public const int AndroidTransientBarsBySwipe = 2;

    private int _attempt = AttemptLimit;
    private float _epoch;
    private float _deadline;
    private ulong _requestCount;
    private ulong _applyCount;

    /// <summary>Attempts made since the last request, 0 to 4 (4 before the first request: nothing is due).</summary>
    public int Attempt => _attempt;

    public ulong RequestCount => _requestCount;

    public ulong ApplyCount => _applyCount;

    public static float ResolveOffset(int attempt) => attempt switch
    {
        0 => 0f,
        1 => 0.15f,
        2 => 0.5f,
        _ => 1.5f,
    };

    public void Request(float unscaledTime)
    {
        _attempt = 0;
        _epoch = unscaledTime;
        _deadline = unscaledTime;
        _requestCount++;
    }

    /// <summary>Makes an attempt when one is due; returns whether it did.</summary>
    public bool Update(float unscaledTime)
    {
        if (_attempt >= AttemptLimit || unscaledTime < _deadline)
        {
            return false;
        }

        TryApplyAndroidImmersiveMode();
        _applyCount++;
        _attempt++;
        _deadline = _epoch + ResolveOffset(_attempt);
        return true;
    }

    // No Android activity exists on a desktop, so neither half of the attempt has anything to touch.
    private static void TryApplyAndroidImmersiveMode()
    {
    }
}
