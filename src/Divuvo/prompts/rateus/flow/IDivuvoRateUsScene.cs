namespace Divuvo.Prompts.RateUs;

/// <summary>What the rate-us flow reads of the running game and asks of it.</summary>
public interface IDivuvoRateUsScene
{
    /// <summary>Real seconds since start-up.</summary>
    double RealTime { get; }

    /// <summary>The first-run lesson runs.</summary>
    bool TutorialRunning { get; }

    /// <summary>The game shows its error screen.</summary>
    bool ErrorState { get; }

    /// <summary>A ship runs and the world is not suspended.</summary>
    bool RunningUnsuspended { get; }

    /// <summary>The screen is free for the window: no lesson, screenshot, share ask, settings, dock, picker, rent
    /// window or observation.</summary>
    bool WindowMayOpen { get; }

    /// <summary>Why the running ship was loaded ("restart", "ship_select", ...).</summary>
    string LoadReason { get; }

    /// <summary>The game is about to hand the player to another program (the store page, mail), so the time away is
    /// not taken for the player leaving; "unknown" takes the mark back.</summary>
    void MarkOwnWindow(string cause);

    /// <summary>Analytics is started before an event is sent.</summary>
    void EnsureAnalyticsReady();

    /// <summary>The rate-us window opened: the share ask keeps its distance.</summary>
    void NoteRateUsShown();
}
