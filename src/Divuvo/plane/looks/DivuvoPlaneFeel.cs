using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Audio;

namespace Divuvo.Plane;

/// <summary>
/// An aircraft's own look: what drives it, where its exhaust stacks, wing tip and tail tip lie on its exterior
/// picture (pixels, y down, nose to the right), how long its flames are, what a climb shows, and its propeller. The
/// points are read off the pictures the ship baker draws for the seven aircraft.
/// </summary>
public sealed record DivuvoPlaneFeel(
    string Id,
    PlaneEngineKind Kind,
    Vector2[] Stacks,
    float Flame,
    PlaneClimbLook Climb,
    Vector2 WingTip,
    Vector2 TailTip,
    Vector2 Picture,
    int Blades = 0,
    float PropSpan = 0f,
    float Hub = 0.18f,
    float PropBehindTip = 0.05f)
{
    /// <summary>The baker's exterior pictures: 928 x 320 pixels for every aircraft.</summary>
    public static readonly Vector2 ExteriorSize = new(928f, 320f);

    /// <summary>Blade colour: dark, with painted tips that make the ring of a spinning disc.</summary>
    public Color32 Blade { get; init; } = new(34, 34, 38, 255);

    public Color32 Tip { get; init; } = new(236, 198, 44, 255);

    /// <summary>The aircraft runs a look of its own (every plane but the airliner).</summary>
    public bool Own => Kind != PlaneEngineKind.Turbine;

    public bool Propeller => Blades > 0;

    public static readonly DivuvoPlaneFeel Airliner = new("airliner", PlaneEngineKind.Turbine, [], 0f, PlaneClimbLook.Contrail,
        new Vector2(330f, 238f), new Vector2(130f, 50f), ExteriorSize);

    // The piston fighters carry their exhaust stacks in a row along the engine cowling behind the spinner; the V-12s
    // show six, the radial four on this side.
    public static readonly DivuvoPlaneFeel Mustang = new("p51", PlaneEngineKind.Piston, Row(690f, 770f, 142f, 6), 1.6f, PlaneClimbLook.None,
        new Vector2(312f, 236f), new Vector2(136f, 50f), ExteriorSize, Blades: 4, PropSpan: 3.4f);

    public static readonly DivuvoPlaneFeel Corsair = new("f4u", PlaneEngineKind.Piston, Row(700f, 760f, 150f, 4), 1.7f, PlaneClimbLook.None,
        new Vector2(312f, 236f), new Vector2(136f, 50f), ExteriorSize, Blades: 3, PropSpan: 4f);

    public static readonly DivuvoPlaneFeel TigerShark = new("p40", PlaneEngineKind.Piston, Row(690f, 770f, 142f, 6), 1.6f, PlaneClimbLook.None,
        new Vector2(312f, 236f), new Vector2(136f, 50f), ExteriorSize, Blades: 3, PropSpan: 3.5f);

    // The jets' nozzles sit at the tail end of the fuselage, below the fin: two side by side on the twin-engined ones.
    public static readonly DivuvoPlaneFeel Tiger = new("f5", PlaneEngineKind.Jet, [new(86f, 150f), new(86f, 162f)], 2.2f,
        PlaneClimbLook.Afterburner, new Vector2(324f, 236f), new Vector2(120f, 50f), ExteriorSize);

    public static readonly DivuvoPlaneFeel Skyhawk = new("a4", PlaneEngineKind.Jet, [new(86f, 156f)], 1.6f, PlaneClimbLook.Heat,
        new Vector2(324f, 236f), new Vector2(120f, 50f), ExteriorSize);

    public static readonly DivuvoPlaneFeel Tomcat = new("f14", PlaneEngineKind.Jet, [new(86f, 150f), new(86f, 162f)], 2.6f,
        PlaneClimbLook.Afterburner, new Vector2(324f, 236f), new Vector2(120f, 50f), ExteriorSize);

    /// <summary>The look of the aircraft of that id; the airliner's for any other.</summary>
    public static DivuvoPlaneFeel For(string? planeId) => planeId switch
    {
        "p51" => Mustang,
        "f4u" => Corsair,
        "p40" => TigerShark,
        "f5" => Tiger,
        "a4" => Skyhawk,
        "f14" => Tomcat,
        _ => Airliner,
    };

    private static Vector2[] Row(float from, float to, float y, int count)
    {
        var row = new Vector2[count];
        for (int i = 0; i < count; i++)
        {
            row[i] = new Vector2(from + (to - from) * i / Math.Max(1, count - 1), y);
        }

        return row;
    }
}
