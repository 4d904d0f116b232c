using Divuvo.Engine.Storage;

namespace Divuvo.Tutorial;

/// <summary>The app around the lesson: the store its record lives in, whether it runs as a batch without graphics,
/// the screen's size and whether a full-screen window (the consent flow, an ad) holds it. The engine's app answers
/// it.</summary>
internal interface IDivuvoTutorialScreen
{
    /// <summary>The stored preferences, or null in a batch run without graphics (then the lesson stores nothing).</summary>
    Preferences? Store { get; }

    bool BatchMode { get; }

    int ScreenWidth { get; }

    int ScreenHeight { get; }

    /// <summary>No consent flow and no full-screen ad holds the screen.</summary>
    bool ScreenFree { get; }
}
