namespace Divuvo.Tutorial;

/// <summary>The six beats of the first-run lesson, in the order they run.</summary>
public enum DivuvoTutorialBeat
{
    None = 0,
    Zoom = 1,
    Hammer = 2,
    Laser = 3,
    Wave = 4,
    Watch = 5,
    Restart = 6,
}
