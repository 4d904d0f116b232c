namespace Divuvo.Audio;

/// <summary>The interface's feedback cues: a short sound, a haptic where one helps, and a screen-reader note.</summary>
public enum DivuvoUiCue
{
    Tap = 0,
    Select = 1,
    Back = 2,
    ToggleOn = 3,
    ToggleOff = 4,
    PanelOpen = 5,
    PanelClose = 6,
    Confirm = 7,
    Unavailable = 8,
    TutorialHint = 9,
    TutorialSuccess = 10,
    UnlockProgress = 11,
    UnlockReward = 12,
}
