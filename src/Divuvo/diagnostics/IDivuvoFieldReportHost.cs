using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Quality;

namespace Divuvo.Diagnostics;

/// <summary>What the field record reads of the host beside the session, the app and the features it asks itself: the
/// stepping's counters, the governor and graphics tier, the presentation's budgets, and the reports it writes its
/// window with.</summary>
internal interface IDivuvoFieldReportHost
{
    /// <summary>This frame counts: a running session whose clock neither starts again nor skips this frame.</summary>
    bool FrameCounts { get; }

    /// <summary>The ticks' time owed, s.</summary>
    double StepAccumulator { get; }

    /// <summary>The second ship's presentation time so far, ms.</summary>
    double SecondaryPresentationMilliseconds { get; }

    (int Presented, int Skipped) SecondaryPresentationCounts { get; }

    /// <summary>Physical settings sent to the owned runtime so far.</summary>
    int PhysicalSettingCommandCount { get; }

    /// <summary>The frame-rate governor's level as the lines name it, and its 95th-percentile frame, ms.</summary>
    string GovernorLabel { get; }

    float GovernorP95Milliseconds { get; }

    /// <summary>The foreground stepping's last tick limit and its estimate of one tick, ms.</summary>
    (int TickLimit, double TickMilliseconds) ForegroundTickBudget { get; }

    /// <summary>The display's refresh rate, Hz; 0 when unknown.</summary>
    double DisplayRefreshRate { get; }

    /// <summary>The ocean particles drawn and clipped in the last frame, and the budget they were drawn under.</summary>
    (int Presented, int Clipped, int Budget) OceanFxPresentation { get; }

    /// <summary>Right after the window's stats line: the audio and pose-cadence lines of the same window.</summary>
    void WriteSideLines(IDivuvoHostSession session, int frames, double seconds);

    /// <summary>The picture and HUD as the ready lines describe them.</summary>
    DivuvoReadyPresentation ReadyPresentation { get; }

    DivuvoNativeFeatureSwitches NativeFeatureSwitches { get; }

    /// <summary>Writes one numbered runtime event line.</summary>
    void LogRuntimeEvent(string eventType, string detail);
}
