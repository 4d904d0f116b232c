namespace Divuvo.Tutorial;

/// <summary>The gesture the hand demonstrates.</summary>
public enum DivuvoTutorialGesture
{
    None = 0,
    Pinch = 1,
    Hold = 2,
    Drag = 3,
}
