using System.Numerics;
using Divuvo.Engine.UI;

namespace Divuvo.Tutorial;

/// <summary>What the overlay shows this frame, decided by the driver: beat state, texts, the lanes and the focus in
/// window pixels (origin bottom left), the HUD controls to frame and the screen facts.</summary>
public struct DivuvoTutorialViewFrame
{
    public bool Running;
    public bool Final;
    public DivuvoTutorialBeat Beat;
    public bool Asking;
    public float AskingSeconds;
    public bool FastLane;
    public float ClosingSeconds;
    public string TitleText;
    public string SecondText;
    public bool Narrating;
    public DivuvoTutorialGesture Gesture;
    public int LaneCount;
    public Vector2 LaneStart0, LaneEnd0, LaneStart1, LaneEnd1;
    public RectTransform? ButtonTarget;
    public RectTransform? FinalFrame;
    public RectTransform? FinalArrowFrame;
    public bool HasFocus;
    public Vector2 FocusScreen;
    public float FocusDiameterPixels;
    public bool HideHud;
    public bool Vignette;
    public bool ShowSkip;

    /// <summary>A press anywhere on the screen is the overlay's and reaches no HUD key under it: the closing card
    /// stands (the press closes it) or is about to come after a load.</summary>
    public bool CatchPresses;
    public DivuvoTutorialScreenFrame Screen;

    /// <summary>A frame that takes the overlay down.</summary>
    public static DivuvoTutorialViewFrame Off => new() { ClosingSeconds = -1f, TitleText = string.Empty, SecondText = string.Empty };
}
