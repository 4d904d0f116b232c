namespace Divuvo.Tests.Host;

/// <summary>A table of cases that open a window; skipped where there is no display (run under xvfb-run -a).</summary>
public sealed class HostWindowTheoryAttribute : TheoryAttribute
{
    public HostWindowTheoryAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No display (DISPLAY is unset); run under xvfb-run -a.";
        }
    }
}
