namespace Divuvo.Tests.Host;

/// <summary>A test that opens a window; skipped where there is no display (run under xvfb-run -a).</summary>
public sealed class HostWindowFactAttribute : FactAttribute
{
    public HostWindowFactAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No display (DISPLAY is unset); run under xvfb-run -a.";
        }
    }
}
