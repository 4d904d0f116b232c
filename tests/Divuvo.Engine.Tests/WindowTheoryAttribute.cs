namespace Divuvo.Engine.Tests.Support;

/// <summary>A table of cases that needs a window, skipped as <see cref="WindowFactAttribute"/> is when there is no
/// display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No display (DISPLAY is unset); run under xvfb-run -a.";
        }
    }
}
