namespace Divuvo.Plane;

public sealed partial class PlaneFlightLaw
{
    /// <summary>Laden and clean masses of the Skyhawk, kg: the airframe with its bomb on the pylon, and without.</summary>
    public const float SkyhawkLaden = 3698f, SkyhawkClean = 3529f;

    /// <summary>The aircraft that fly with external stores on pylons.</summary>
    public static bool CarriesStores(string planeId) => planeId == "a4";

    /// <summary>The law an aircraft flies once its stores are gone, null for one without stores: the same thrust over
    /// less weight, and the airframe's drag without the bomb's (a twentieth less) over less weight.</summary>
    public static Profile? LightProfileOf(string planeId)
    {
        if (!CarriesStores(planeId))
        {
            return null;
        }

        Profile p = ProfileOf(planeId);
        p.ThrustToWeight *= SkyhawkLaden / SkyhawkClean;
        p.DragToWeight *= SkyhawkLaden / SkyhawkClean / 1.05f;
        return p;
    }
}
