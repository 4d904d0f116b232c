namespace Divuvo.Plane.Sky.Birds;

/// <summary>The plane's engine as the bird logs name it.</summary>
internal enum PlaneEngineState
{
    Running = 0,
    Off = 1,
    Damaged = 2,
    Dead = 3,
}
