namespace Divuvo.Tests.Host;

/// <summary>A window test that plays minutes of simulated time: run only when DIVUVO_LONG_SOAKS=1 is set (and under
/// xvfb-run -a), because on a loaded machine the frame loop runs fewer ticks a frame and it takes many minutes.</summary>
public sealed class LongSoakWindowFactAttribute : FactAttribute
{
    public LongSoakWindowFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("DIVUVO_LONG_SOAKS") != "1")
        {
            Skip = "Long soak: set DIVUVO_LONG_SOAKS=1 to run it.";
        }
        else if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No display (DISPLAY is unset); run under xvfb-run -a.";
        }
    }
}
