namespace Divuvo.Tests.Presentation;

/// <summary>A test that draws in a real window: skipped without a display (DISPLAY unset); run under <c>xvfb-run -a</c>.</summary>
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
