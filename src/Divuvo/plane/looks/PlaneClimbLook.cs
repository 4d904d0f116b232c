namespace Divuvo.Plane;

/// <summary>What an aircraft's engines show in a hard climb: a contrail, nothing, lit afterburners or nozzle heat.</summary>
public enum PlaneClimbLook : byte
{
    Contrail = 0,
    None = 1,
    Afterburner = 2,
    Heat = 3,
}
