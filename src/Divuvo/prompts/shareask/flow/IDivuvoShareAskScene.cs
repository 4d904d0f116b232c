namespace Divuvo.Prompts.ShareAsk;

/// <summary>What the share-ask flow reads of the running game and asks of it.</summary>
public interface IDivuvoShareAskScene
{
    /// <summary>Real seconds since start-up.</summary>
    double RealTime { get; }

    /// <summary>The wall clock in Unix seconds.</summary>
    long NowSeconds { get; }

    /// <summary>The first-run lesson runs.</summary>
    bool TutorialRunning { get; }

    bool ErrorState { get; }

    /// <summary>A ship runs and the world is not suspended.</summary>
    bool RunningUnsuspended { get; }

    /// <summary>The screen is free for the window: no lesson, screenshot, rate-us ask, pause, restart, settings, dock,
    /// picker, rent window, page or panel.</summary>
    bool WindowMayOpen { get; }

    /// <summary>The rate-us window is on screen.</summary>
    bool RateUsWindowOpen { get; }

    /// <summary>How many counted presses the rate-us ask is away.</summary>
    int RateUsDueIn { get; }

    /// <summary>The plain ask exists: rentals are free and no ads run, so the ask's word that the game earns nothing is true.</summary>
    bool PlainAskExists { get; }

    /// <summary>The game is in the background or has lost the focus.</summary>
    bool Away { get; }

    void MarkOwnWindow(string cause);

    void EnsureAnalyticsReady();

    void SetUserProperty(string name, string value);

    /// <summary>Drops the pointer's gestures, so the press that is under way cannot act on the world under the window.</summary>
    void CancelGestures();

    /// <summary>Says on the HUD's status line what happened.</summary>
    void ShowNotice(string text);

    /// <summary>Writes a line of the runtime's event log (the HUD's surfaces opening and closing).</summary>
    void LogRuntimeEvent(string eventType, string detail);
}
