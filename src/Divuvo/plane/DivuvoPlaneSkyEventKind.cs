namespace Divuvo.Plane;

/// <summary>The sky events that can meet a plane in flight.</summary>
public enum DivuvoPlaneSkyEventKind
{
    Gust = 0,
    Storm = 1,
    Flock = 2,
    Ball = 3,
}
