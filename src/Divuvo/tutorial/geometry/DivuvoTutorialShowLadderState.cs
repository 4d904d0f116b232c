namespace Divuvo.Tutorial;

/// <summary>The show ladder's answer for one frame: how strong the marks and card are and where the demonstration is.</summary>
public readonly record struct DivuvoTutorialShowLadderState(
    float MarkerAlpha, float CardSlide, float RingScale, bool GestureActive, float GestureTime, int Play, bool SecondLine);
