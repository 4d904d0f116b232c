namespace Divuvo.Tests.Support;

/// <summary>A test that needs a window: skipped when there is no display (DISPLAY unset), run under
/// <c>xvfb-run -a</c>. Put such tests in the <see cref="WindowCollection"/> so only one window is open at a time.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No display (DISPLAY is unset); run under xvfb-run -a.";
        }
    }
}
