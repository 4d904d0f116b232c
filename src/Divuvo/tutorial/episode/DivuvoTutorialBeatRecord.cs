namespace Divuvo.Tutorial;

/// <summary>One closed beat, as analytics and the log report it.</summary>
public readonly record struct DivuvoTutorialBeatRecord(
    DivuvoTutorialBeat Beat, string StepId, DivuvoTutorialBeatResult Result, float Seconds, int Escalations, int Misses)
{
    /// <summary>The analytics word of the result.</summary>
    public string AnalyticsResult => Result switch
    {
        DivuvoTutorialBeatResult.Done => "done",
        DivuvoTutorialBeatResult.AutoPassed => "auto_passed",
        DivuvoTutorialBeatResult.Timeout => "timeout",
        DivuvoTutorialBeatResult.Trimmed => "trimmed",
        DivuvoTutorialBeatResult.Skipped => "skipped",
        DivuvoTutorialBeatResult.Abandoned => "abandoned",
        _ => "done",
    };
}
