/*
 * Builds the fixed table of helicopter kinds and looks entries up by id. Each entry is a static
 * object whose picture rectangles reuse the shared atlas cells, stretched over that kind's own
 * body, and whose collision circles are unpacked from a flat run of numbers. Most entries pass
 * through Rotored, which copies them into a second object and derives the stopped rotor and the
 * two thrown half blades from the rotor blade. The list behind All is filled last, and ById and
 * IsKnown search it with the same clean-up of the id. Properties can only be set while an entry is
 * being built, so callers share the same objects.
 */
using System.Numerics;
using Divuvo.Features;
using static Divuvo.Helicopter.DivuvoHelicopterShape;
using Part = Divuvo.Helicopter.DivuvoHelicopterAtlas.Part;
using A = Divuvo.Helicopter.DivuvoHelicopterAtlas;

namespace Divuvo.Helicopter;

/// <summary>
/// One kind of helicopter: what its action does, the picture it is drawn from, where its rotors, tool and lights sit,
/// its collision circles and mass. Points are body units (the body picture's frame, x towards the nose when it faces
/// right, y up); the flight scales and turns them into the world. The nine kinds are built once and never change.
/// </summary>
public sealed class DivuvoHelicopterKind
{
    /// <summary>
    /// The id is also part of text keys and picture paths: "kran" gives "heli_kind_kran" and
    /// "Helicopter/cards/kran". It must be lower case with no outer blanks, because ById and
    /// IsKnown lower and trim the text they are given but compare it with this value as it stands.
    /// </summary>
    public string Id { get; private init; } = "";
    public DivuvoHelicopterAbility Ability { get; private init; }
    /// <summary>
    /// Test this before reading SecondAbility, which otherwise holds the enum's zero value and
    /// looks like a real ability.
    /// </summary>
    public bool HasSecondAbility { get; private init; }
    public DivuvoHelicopterAbility SecondAbility { get; private init; }
    public bool Rotorless { get; private init; }
    /// <summary>
    /// Body-space points, empty unless the kind sets them, so a loop over them needs no null check.
    /// </summary>
    public Vector2[] Lights { get; private init; } = [];
    public Vector2 Dome { get; private init; }
    /// <summary>
    /// The three poses and the shard have no default cell. A kind that leaves them out holds a Part
    /// without a name, whose IsEmpty is true; HasPilotPoses tells the two cases apart for the
    /// poses.
    /// </summary>
    public Part PilotChute { get; private init; }
    public Part PilotSwim { get; private init; }
    public Part PilotWave { get; private init; }
    public Part Shard { get; private init; }
    public bool HasPilotPoses { get; private init; }
    public string AtlasPath { get; private init; } = "";
    public Part Body { get; private init; }
    /// <summary>
    /// Both wreck pieces are placed in the same body frame as the whole picture, so at the moment
    /// of breaking they can be drawn at the body's own position without an extra offset.
    /// </summary>
    public Part WreckCabin { get; private init; }
    public Part WreckTail { get; private init; }
    /// <summary>
    /// Parts with a default here use the delivery layout's rectangle as it is, body size included;
    /// only the kind's atlas picture differs.
    /// </summary>
    public Part TailDisc { get; private init; } = A.TailDisc;
    /// <summary>
    /// On unless switched off. Kinds that switch it off still set TailHub, so a filled hub does not
    /// mean there is a tail rotor to draw.
    /// </summary>
    public bool HasTailRotor { get; private init; } = true;
    public Part Ring { get; private init; } = A.Ring;
    public Part Dot { get; private init; } = A.Dot;
    public Part RotorBlur { get; private init; } = A.RotorBlur;
    /// <summary>
    /// Has no default: the delivery kind gives it a picture of its own, while Rotored sets it to
    /// the kind's full rotor blade.
    /// </summary>
    public Part RotorStopped { get; private init; }
    public Part RotorBroken { get; private init; } = A.RotorBroken;
    public Part RotorBlade { get; private init; }
    /// <summary>
    /// This picture, RotorRadius2 and MainHub2 mean something only when HasSecondRotor is set;
    /// otherwise they are an empty part, 0 and the body origin.
    /// </summary>
    public Part RotorBlade2 { get; private init; }
    public float RotorRadius2 { get; private init; }
    public Vector2 MainHub2 { get; private init; }
    public bool HasSecondRotor { get; private init; }
    /// <summary>
    /// The halves are centred on their own origin rather than on the hub, so a thrown half turns
    /// about its own middle. A blade 21.204 units wide gives halves reaching 5.301 to either side.
    /// </summary>
    public Part BladeLeft { get; private init; }
    public Part BladeRight { get; private init; }
    public Part TailBlade { get; private init; }
    public bool HasTailBlade { get; private init; }
    /// <summary>
    /// Widens the shared blur picture, which reaches 7.1 units from its middle, to the kind's
    /// rotor: radius divided by 7.1. A radius of 10.74 gives about 1.51 and one of 3.74 about 0.53.
    /// </summary>
    public float RotorBlurStretch { get; private init; } = 1f;
    public float BladeFatten { get; private init; } = 1f;
    /// <summary>
    /// The rectangle comes in two frames. Tools named "tool_centred" lie around their own middle
    /// and need ToolCentre added to land on the body; a tool that keeps the plain name is already
    /// in body units and leaves ToolCentre at zero.
    /// </summary>
    public Part Tool { get; private init; }
    public Vector2 ToolCentre { get; private init; }
    public Vector2 ToolTop { get; private init; }
    public bool HasTool { get; private init; }
    /// <summary>
    /// Stays 0 where a kind does not give it, even if HasTool is set, as with the crane; so 0 does
    /// not mean that there is no tool.
    /// </summary>
    public float ToolReach { get; private init; }
    public Vector2 MainHub { get; private init; }
    public Vector2 TailHub { get; private init; }
    public Vector2 FinBeacon { get; private init; }
    public Vector2 CabinBeacon { get; private init; }
    public Vector2 Strobe { get; private init; }
    public Vector2 Engine { get; private init; }
    public Vector2 Pilot { get; private init; }
    public Vector2 Cabin { get; private init; }
    public Vector2 Bay { get; private init; }
    /// <summary>
    /// The setter is closed after construction, but the array's elements are not. The kinds are
    /// shared, so writing to a circle would change the outline for all users of that kind; copy the
    /// array before altering it.
    /// </summary>
    public Circle[] Circles { get; private init; } = [];
    public float Mass { get; private init; }
    public float RotorRadius { get; private init; }
    /// <summary>
    /// A positive distance below the body origin, not a y coordinate. It goes with the low skid
    /// circles: the delivery kind has them at y -3.2 with radius 0.7, so they end at -3.9 and the
    /// depth is 3.9. Move both together.
    /// </summary>
    public float SkidDepth { get; private init; }
    public float SkidFront { get; private init; }
    public float SkidBack { get; private init; }
    public Vector2 CameraHalf { get; private init; }
    public float CameraBelow { get; private init; }

    /// <summary>Text key of the kind's name.</summary>
    public string NameKey => "heli_kind_" + Id;

    /// <summary>Text key of the line that says what its action does.</summary>
    public string DoesKey => "heli_does_" + Id;

    /// <summary>The picker card's picture.</summary>
    public string CardPicture => "Helicopter/cards/" + Id;

    /// <summary>The rent window's picture.</summary>
    public string RentPicture => Id == "dostavka" ? "Helicopter/rent_helicopter" : "Helicopter/rent/" + Id;

    /// <summary>Sum of the squared radii of the circles whose piece bit is set in <paramref name="partMask"/> (shares
    /// mass between the halves of a wreck).</summary>
    public float AreaOf(int partMask)
    {
        // Pi is left out because only the ratio between pieces matters. Overlapping circles are
        // counted in full, so this is a weight for sharing and not the true area of the outline.
        float area = 0f;
        foreach (Circle circle in Circles)
        {
            // Piece 0 answers to mask 1 and piece 1 to mask 2, so 3 takes both and 0 gives a sum
            // of 0. For the delivery kind mask 1 gives 12.975 and mask 2 gives 4.925, which puts
            // about 27.5% of the weight in the tail.
            if ((partMask & (1 << circle.Part)) != 0)
            {
                area += circle.Radius * circle.Radius;
            }
        }

        return area;
    }

    /// <summary>The kind of an id: blanks and case do not count, "crane" is read as "kran"; anything else is the
    /// delivery helicopter. Never fails.</summary>
    public static DivuvoHelicopterKind ById(string? id)
    {
        // A null id is replaced before Trim so that it cannot throw, and the invariant lowering
        // keeps the result the same under any system language.
        string key = (id ?? "").Trim().ToLowerInvariant();
        if (key == "crane")
        {
            // Mapped before the search because no kind carries the id "crane"; without this step
            // the word would end at the delivery fallback.
            key = "kran";
        }

        foreach (DivuvoHelicopterKind kind in All)
        {
            if (kind.Id == key)
            {
                return kind;
            }
        }

        return Delivery;
    }

    /// <summary>Whether an id names one of the kinds (a stored or launch-option id that does not falls back).</summary>
    public static bool IsKnown(string? id)
    {
        // Must clean the id just as ById does, or an id could be reported as known and still fall
        // back there.
        string key = (id ?? "").Trim().ToLowerInvariant();
        // The alias is tested by hand since the list holds only "kran"; an alias added to ById has
        // to be added here too.
        return key == "crane" || Array.Exists(s_all, k => k.Id == key);
    }

    /// <summary>
    /// Takes the texture rectangle first (u0, v0, u1, v1) and the body rectangle after it (x0, y0,
    /// x1, y1), low corner before high corner in both.
    /// </summary>
    public static Part P(string name, float u0, float v0, float u1, float v1, float x0, float y0, float x1, float y1) =>
        new(name, u0, v0, u1, v1, x0, y0, x1, y1);

    /// <summary>
    /// Shifts only the body rectangle by the centre and adds "_centred" to the name; the texture
    /// rectangle stays, so the same pixels are drawn around the origin.
    /// </summary>
    public static Part Centred(Part part, Vector2 centre) => A.Centred(part, centre);

    /// <summary>
    /// Splits the texture at its middle and names the result with "_left" or "_right". Both halves
    /// get the same body rectangle, so only the texture side and the name tell them apart.
    /// </summary>
    public static Part Half(Part bar, bool right) => A.Half(bar, right);

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Reads the numbers in fours: x, y, radius, piece (0 cabin, 1 tail).
    /// </summary>
    private static Circle[] C(params float[] v)
    {
        // Whole division drops up to three leftover numbers without an error, and one missing
        // number shifts the meaning of those behind it. The crane's 80 numbers give 20 circles.
        var circles = new Circle[v.Length / 4];
        for (int i = 0; i < circles.Length; i++)
        {
            // The piece number travels as a float and is cut to an int, so it must be written as a
            // whole number.
            circles[i] = new Circle(v[4 * i], v[(4 * i) + 1], v[(4 * i) + 2], (int)v[(4 * i) + 3]);
        }

        return circles;
    }

    /// <summary>
    /// Keeps the atlas cell and the name "rotor_blade" and replaces only the body rectangle, which
    /// is measured from the hub.
    /// </summary>
    private static Part Blade(float x0, float y0, float x1, float y1) => A.RotorBlade.Covering(x0, y0, x1, y1);

    /// <summary>
    /// Keeps the name "tool"; kinds whose rectangle is measured from the tool's own middle rename
    /// it to "tool_centred" afterwards.
    /// </summary>
    private static Part Tools(float x0, float y0, float x1, float y1) => A.Tool.Covering(x0, y0, x1, y1);

    private static Part Picture(Part part, float x0, float y0, float x1, float y1) => part.Covering(x0, y0, x1, y1);

    /// <summary>
    /// Built without Rotored, which would replace the separate stopped-rotor picture with the blade
    /// and would not carry over TailBlade, HasTailBlade and BladeFatten. Bay and Circles need the
    /// shape class's name in front, since the bare names mean this class's own properties. ToArray
    /// gives the kind its own array, as a span cannot be kept in a property.
    /// </summary>
    public static readonly DivuvoHelicopterKind Delivery = new()
    {
        Id = "dostavka", Ability = DivuvoHelicopterAbility.Drop, AtlasPath = "Helicopter/helicopter_atlas",
        Body = A.Body, WreckCabin = A.WreckCabin, WreckTail = A.WreckTail, RotorBlade = A.RotorBlade, RotorStopped = A.RotorStopped,
        BladeLeft = A.BladeLeft, BladeRight = A.BladeRight, TailBlade = A.TailBlade, HasTailBlade = true, BladeFatten = 2.2f,
        Mass = 26f, RotorRadius = 7f, MainHub = A.MainHub, TailHub = A.TailHub, SkidDepth = 3.9f, SkidFront = 4.2f, SkidBack = -3.2f,
        CameraHalf = V(13.6f, 6f), CameraBelow = 6f,
        FinBeacon = A.FinBeacon, CabinBeacon = A.CabinBeacon, Strobe = V(0.6f, -2.5f), Engine = V(-1.2f, 2.4f), Pilot = V(3.2f, -0.5f),
        Cabin = V(0.6f, -0.4f), Bay = DivuvoHelicopterShape.Bay, Circles = DivuvoHelicopterShape.Circles.ToArray(),
    };

    /// <summary>
    /// Rotored copies a fixed list of properties into a new object, so one set here reaches the
    /// finished kind only if that list names it; extend the list when a new property is used. The
    /// claw's rectangle is centred: ToolCentre y -6.39 plus its upper edge 2.785 gives -3.605,
    /// close to ToolTop at -3.64.
    /// </summary>
    public static readonly DivuvoHelicopterKind Crane = Rotored(new()
    {
        Id = "kran", Ability = DivuvoHelicopterAbility.Claw, AtlasPath = "Helicopter/heli_kran_atlas", HasTool = true,
        Body = Picture(A.Body, -11.974f, -4.947f, 10.587f, 3.285f), WreckCabin = Picture(A.WreckCabin, -0.861f, -4.947f, 10.587f, 3.316f),
        WreckTail = Picture(A.WreckTail, -11.974f, -4.489f, -1.959f, 2.995f), RotorBlade = Blade(-10.77f, -0.32f, 10.434f, 0.397f),
        Tool = Tools(-4.403f, -2.779f, 4.408f, 2.785f).WithName("tool_centred"),
        Mass = 34f, RotorRadius = 10.74f, MainHub = V(0f, 3.54f), TailHub = V(-11.27f, 1.08f), RotorBlurStretch = 10.74f / 7.1f,
        SkidDepth = 4.9f, SkidFront = 7.44f, SkidBack = -7.33f, CameraHalf = V(13.2f, 5f), CameraBelow = 10.5f,
        FinBeacon = V(-10.59f, 2.96f), CabinBeacon = V(7.54f, 1.1f), Strobe = V(8f, -1.6f), Engine = V(-0.4f, 2f), Pilot = V(8.6f, 0.4f),
        Cabin = V(2f, -0.3f), Bay = V(-0.66f, -0.8f), ToolCentre = V(-0.65f, -6.39f), ToolTop = V(-0.66f, -3.64f),
        Circles = C(-11.26f, 1.07f, 1.9f, 1, -9.87f, 1.06f, 1.91f, 1, -8.48f, 0.59f, 1.43f, 1, -7.1f, -0.46f, 0.94f, 1, -5.71f, -0.46f, 0.94f, 1,
            -4.32f, -0.02f, 0.56f, 1, -2.93f, 0.41f, 1.11f, 1, -1.55f, 1.28f, 1.97f, 0, -0.16f, 1.23f, 2.03f, 0, 1.23f, 1.23f, 2.03f, 0,
            2.61f, -0.27f, 0.88f, 0, 4f, -0.43f, 0.96f, 0, 5.39f, -0.21f, 1.19f, 0, 6.78f, -0.21f, 1.19f, 0, 8.16f, -0.22f, 1.17f, 0,
            9.55f, 0.93f, 2.32f, 0, 7.44f, -4.1f, 0.8f, 0, 4.39f, -3.73f, 0.65f, 0, -7.33f, -4.09f, 0.8f, 1, -6.4f, -3.81f, 0.57f, 1),
    });

    /// <summary>
    /// The saw's tool rectangle is already in body units, from y -22.004 up to -4.315, hence no
    /// ToolCentre and no renaming. ToolReach and CameraBelow are both 22.5, just past the lower end
    /// of the tool; keep them in step if the tool's length changes.
    /// </summary>
    public static readonly DivuvoHelicopterKind Saw = Rotored(new()
    {
        Id = "pila", Ability = DivuvoHelicopterAbility.Saw, AtlasPath = "Helicopter/heli_pila_atlas", HasTool = true,
        Body = Picture(A.Body, -10.072f, -3.549f, 7.842f, 4.09f), WreckCabin = Picture(A.WreckCabin, -2.389f, -3.549f, 7.842f, 3.91f),
        WreckTail = Picture(A.WreckTail, -10.072f, -1.994f, -2.073f, 3.481f), RotorBlade = Blade(-8.495f, -0.394f, 8.518f, 0.372f),
        Tool = Tools(-1.6f, -22.004f, 1.645f, -4.315f), ToolReach = 22.5f,
        Mass = 22f, RotorRadius = 8.45f, MainHub = V(0f, 4.26f), TailHub = V(-9.5f, 1.68f), RotorBlurStretch = 8.45f / 7.1f,
        SkidDepth = 3.48f, SkidFront = 4f, SkidBack = -1.2f, CameraHalf = V(11f, 5f), CameraBelow = 22.5f,
        FinBeacon = V(-8.96f, 3.44f), CabinBeacon = V(4.77f, 2.18f), Strobe = V(2.5f, -2.6f), Engine = V(-1f, 2.6f), Pilot = V(4.5f, 0.3f),
        Cabin = V(2f, -0.3f), Bay = V(0.01f, -1.95f), ToolTop = V(0.01f, -4.36f),
        Circles = C(-9.33f, 1.67f, 1.77f, 1, -7.93f, 1.64f, 1.79f, 1, -6.53f, 1.69f, 1.72f, 1, -5.14f, 0.53f, 0.88f, 1, -3.74f, 0.37f, 1.1f, 1,
            -2.34f, 0.28f, 2.12f, 1, -0.95f, 0.79f, 2.6f, 0, 0.45f, 0.79f, 2.6f, 0, 1.85f, 0.79f, 2.6f, 0, 3.24f, -0.08f, 2.39f, 0,
            4.64f, -0.16f, 2.31f, 0, 6.04f, -0.45f, 2.02f, 0, 7.44f, -0.99f, 1.21f, 0, 1.77f, -2.68f, 0.8f, 0),
    });

    /// <summary>
    /// The ball is centred like the claw: ToolCentre y -8.57 plus the upper edge 3.627 gives
    /// -4.943, near ToolTop at -4.99. CameraBelow equals ToolReach, 25 units. The low skid circles
    /// carry piece 0, so a wreck of the tail alone keeps none of them.
    /// </summary>
    public static readonly DivuvoHelicopterKind Ball = Rotored(new()
    {
        Id = "shar", Ability = DivuvoHelicopterAbility.Ball, AtlasPath = "Helicopter/heli_shar_atlas", HasTool = true,
        Body = Picture(A.Body, -12.011f, -4.027f, 8.536f, 4.262f), WreckCabin = Picture(A.WreckCabin, -3.628f, -4.027f, 8.536f, 4.215f),
        WreckTail = Picture(A.WreckTail, -12.011f, -2.219f, -3.205f, 3.698f), RotorBlade = Blade(-8.324f, -0.411f, 8.583f, 0.505f),
        Tool = Tools(-2.609f, -2.596f, 2.604f, 3.627f).WithName("tool_centred"), ToolReach = 25f,
        Mass = 28f, RotorRadius = 8.51f, MainHub = V(0f, 4.58f), TailHub = V(-11.35f, 1.33f), RotorBlurStretch = 8.51f / 7.1f,
        SkidDepth = 3.96f, SkidFront = 4.4f, SkidBack = -1.9f, CameraHalf = V(12f, 5.5f), CameraBelow = 25f,
        FinBeacon = V(-10.74f, 3.65f), CabinBeacon = V(5.47f, 2.45f), Strobe = V(3f, -2.8f), Engine = V(-1.5f, 3f), Pilot = V(6f, 0.6f),
        Cabin = V(3f, -0.3f), Bay = V(-1.71f, -1.96f), ToolCentre = V(-1.7f, -8.57f), ToolTop = V(-1.71f, -4.99f),
        Circles = C(-11.28f, 1.33f, 2.32f, 1, -9.9f, 1.33f, 2.32f, 1, -8.51f, 1.89f, 2.32f, 1, -7.13f, 1.9f, 2.31f, 1, -5.74f, 1.73f, 2.49f, 1,
            -4.36f, 1.55f, 2.6f, 1, -2.97f, 0.95f, 2.6f, 0, -1.59f, 0.25f, 2.6f, 0, -0.2f, 0.74f, 2.6f, 0, 1.19f, 0.74f, 2.6f, 0,
            2.57f, 0.12f, 2.6f, 0, 3.96f, -0.07f, 2.6f, 0, 5.34f, 0.74f, 2.6f, 0, 6.73f, 0.85f, 2.6f, 0, 8.11f, 1.02f, 2.6f, 0,
            4.38f, -3.16f, 0.8f, 0, -1.86f, -3.16f, 0.8f, 0, 1.13f, -3.22f, 0.6f, 0),
    });

    /// <summary>
    /// The circles run from tail to nose about 1.4 units apart, with two skid circles at the end.
    /// The piece number changes between x -4.53 and -3.13, near where the cabin and tail pictures
    /// meet, so moving the break means changing the circles and both wreck rectangles.
    /// </summary>
    public static readonly DivuvoHelicopterKind Hurricane = Rotored(new()
    {
        Id = "uragan", Ability = DivuvoHelicopterAbility.Hollow, AtlasPath = "Helicopter/heli_uragan_atlas",
        Body = Picture(A.Body, -16.448f, -3.873f, 12.252f, 6.137f), WreckCabin = Picture(A.WreckCabin, -4.617f, -3.873f, 12.252f, 5.027f),
        WreckTail = Picture(A.WreckTail, -16.448f, -4.117f, -4.24f, 6.049f), RotorBlade = Blade(-12.319f, -0.477f, 12.341f, 0.388f),
        Mass = 56f, RotorRadius = 12.27f, MainHub = V(0f, 5.48f), TailHub = V(-15.55f, 2.74f), RotorBlurStretch = 12.27f / 7.1f,
        SkidDepth = 3.81f, SkidFront = 8f, SkidBack = -4.7f, CameraHalf = V(17f, 6.5f), CameraBelow = 6f,
        FinBeacon = V(-14.69f, 5.03f), CabinBeacon = V(9.18f, 2.6f), Strobe = V(6f, -2.8f), Engine = V(-2f, 4.5f), Pilot = V(10f, 1f),
        Cabin = V(5f, 0f), Bay = V(0f, -2.5f),
        Circles = C(-15.72f, 3.53f, 2.47f, 1, -14.32f, 2.92f, 2.6f, 1, -12.92f, 2.94f, 2.6f, 1, -11.52f, 0.8f, 1.32f, 1, -10.12f, 0.61f, 1.46f, 1,
            -8.72f, 0.29f, 1.79f, 1, -7.32f, 0.01f, 2.06f, 1, -5.93f, -0.3f, 2.6f, 1, -4.53f, 0.4f, 2.6f, 1, -3.13f, 0.53f, 2.6f, 0,
            -1.73f, 0.82f, 2.6f, 0, -0.33f, 1.42f, 2.6f, 0, 1.07f, 1.42f, 2.6f, 0, 2.46f, 0.98f, 2.6f, 0, 3.86f, 0.79f, 2.6f, 0,
            5.26f, 0.27f, 2.6f, 0, 6.66f, -0.03f, 2.6f, 0, 8.06f, -0.3f, 2.6f, 0, 9.46f, -0.51f, 2.39f, 0, 10.85f, -0.46f, 1.69f, 0,
            -4.68f, -3.01f, 0.8f, 1, 8.01f, -3.01f, 0.8f, 0),
    });

    /// <summary>
    /// MainHub is the rear rotor and MainHub2 the front one. Their spans cross: the rear reaches
    /// forward to x 0.44 and the front back to -0.39, with the hubs 3.25 units apart in height.
    /// RotorBlurStretch follows the first radius only, and the thrown halves are cut from the first
    /// blade.
    /// </summary>
    public static readonly DivuvoHelicopterKind Tug = Rotored(new()
    {
        Id = "buksir", Ability = DivuvoHelicopterAbility.Hook, AtlasPath = "Helicopter/heli_buksir_atlas", HasTool = true,
        HasTailRotor = false, HasSecondRotor = true, RotorRadius2 = 6.26f, MainHub2 = V(5.87f, 4.56f),
        Body = Picture(A.Body, -11.949f, -3.814f, 12.006f, 7.618f), WreckCabin = Picture(A.WreckCabin, -0.004f, -3.814f, 12.006f, 4.947f),
        WreckTail = Picture(A.WreckTail, -11.949f, -5.802f, -0.41f, 6.101f), RotorBlade = Blade(-6.988f, -0.278f, 7.009f, 0.256f),
        RotorBlade2 = A.RotorBlade2.Covering(-6.304f, -0.299f, 6.325f, 0.235f),
        Tool = Tools(-1.529f, -3.238f, 1.526f, 3.236f).WithName("tool_centred"), ToolReach = 34f,
        Mass = 42f, RotorRadius = 6.94f, MainHub = V(-6.5f, 7.81f), TailHub = V(-6.5f, 0f), RotorBlurStretch = 6.94f / 7.1f,
        SkidDepth = 3.75f, SkidFront = 7.1f, SkidBack = -5.5f, CameraHalf = V(15f, 7f), CameraBelow = 14f,
        FinBeacon = V(-11f, 6.8f), CabinBeacon = V(9.5f, 2.2f), Strobe = V(3.5f, -3f), Engine = V(-6.5f, 6f), Pilot = V(10f, 0.8f),
        Cabin = V(5.5f, 0f), Bay = V(-0.6f, -3.2f), ToolCentre = V(-0.59f, -7.82f), ToolTop = V(-0.6f, -4.63f),
        Circles = C(-11.22f, 3.37f, 2.6f, 1, -9.83f, 2.55f, 2.6f, 1, -8.44f, 1.7f, 2.6f, 1, -7.06f, 1.7f, 2.6f, 1, -5.67f, 2.16f, 2.6f, 1,
            -4.28f, 0.26f, 2.57f, 1, -2.89f, 0.04f, 2.49f, 1, -1.5f, -0.32f, 2.6f, 1, -0.11f, -0.38f, 2.6f, 0, 1.28f, -0.17f, 2.38f, 0,
            2.67f, -0.14f, 2.41f, 0, 4.06f, -0.04f, 2.51f, 0, 5.45f, 0.9f, 2.6f, 0, 6.83f, 0.65f, 2.6f, 0, 8.22f, -0.25f, 2.6f, 0,
            9.61f, -0.19f, 2.04f, 0, 11f, -0.79f, 1.27f, 0, 7.09f, -2.95f, 0.8f, 0),
    });

    /// <summary>
    /// Two rotors of equal radius 3.74, here clear of one another: the inner tips stand at x -1.76
    /// and 1.77. The second blade still has its own atlas cell and a slightly different body
    /// rectangle.
    /// </summary>
    public static readonly DivuvoHelicopterKind Drone = Rotored(new()
    {
        Id = "vihr", Ability = DivuvoHelicopterAbility.Twister, AtlasPath = "Helicopter/heli_vihr_atlas",
        HasTailRotor = false, HasSecondRotor = true, RotorRadius2 = 3.74f, MainHub2 = V(5.51f, 2.33f),
        Body = Picture(A.Body, -9.238f, -4.211f, 9.274f, 2.811f), WreckCabin = Picture(A.WreckCabin, -2.523f, -4.211f, 9.274f, 2.615f),
        WreckTail = Picture(A.WreckTail, -9.238f, -1.522f, -3.039f, 2.283f), RotorBlade = Blade(-3.763f, -0.184f, 3.775f, 0.16f),
        RotorBlade2 = A.RotorBlade2.Covering(-3.763f, -0.129f, 3.775f, 0.153f),
        Mass = 18f, RotorRadius = 3.74f, MainHub = V(-5.5f, 2.42f), TailHub = V(-5.5f, 0f), RotorBlurStretch = 3.74f / 7.1f,
        SkidDepth = 4.17f, SkidFront = 4f, SkidBack = -3.8f, CameraHalf = V(11f, 5f), CameraBelow = 6f,
        FinBeacon = V(-5.5f, 3.1f), CabinBeacon = V(5.5f, 3f), Strobe = V(0.1f, -3.5f), Engine = V(0f, 1f), Pilot = V(2.5f, 0.5f),
        Cabin = V(0.5f, -0.5f), Bay = V(0f, -2.5f),
        Circles = C(-8.51f, 2.18f, 0.35f, 1, -7.11f, 0.99f, 1.27f, 1, -5.71f, 0.93f, 1.33f, 1, -4.32f, -0.28f, 2.54f, 1, -2.92f, -0.28f, 2.54f, 0,
            -1.52f, -0.26f, 2.52f, 0, -0.12f, -0.65f, 2.16f, 0, 1.28f, -0.1f, 2.6f, 0, 2.68f, -0.08f, 2.6f, 0, 4.08f, -0.08f, 2.6f, 0,
            5.48f, 0.38f, 2.41f, 0, 6.88f, 1.13f, 1.52f, 0, 8.28f, 2.56f, 0.35f, 0, -3.77f, -3.37f, 0.8f, 1, 4.04f, -3.37f, 0.8f, 0,
            0.34f, -2.75f, 0.8f, 0),
    });

    /// <summary>
    /// Built without Rotored, whose list leaves out the second ability, Rotorless, the lights, the
    /// dome and the pilot's poses. The rotor fields hold the broken-rotor cell so that they are not
    /// empty parts, and RotorRadius is 0, so check Rotorless before dividing by it. The lights run
    /// from left to right, and the outer two sit on FinBeacon and CabinBeacon. The last circle
    /// covers the raised middle and ends at y 5.16, the height of MainHub.
    /// </summary>
    public static readonly DivuvoHelicopterKind Ufo = new()
    {
        Id = "ufo", Ability = DivuvoHelicopterAbility.Beam, HasSecondAbility = true, SecondAbility = DivuvoHelicopterAbility.Laser,
        Rotorless = true, HasTailRotor = false, HasPilotPoses = true, AtlasPath = "Helicopter/heli_ufo_atlas",
        Body = Picture(A.Body, -20.541f, -3.263f, 20.569f, 5.218f), WreckCabin = Picture(A.WreckCabin, -0.11f, -4.282f, 20.569f, 4.998f),
        WreckTail = Picture(A.WreckTail, -20.541f, -4.254f, -0.413f, 5.08f),
        RotorBlade = A.RotorBroken, RotorStopped = A.RotorBroken, BladeLeft = A.RotorBroken, BladeRight = A.RotorBroken, TailBlade = A.RotorBroken,
        PilotChute = A.PilotChute, PilotSwim = A.PilotSwim, PilotWave = A.PilotWave, Shard = A.Shard,
        Mass = 60f, RotorRadius = 0f, MainHub = V(0f, 5.16f), TailHub = V(-20.22f, -0.15f),
        SkidDepth = 3.18f, SkidFront = 3.5f, SkidBack = -3.5f, CameraHalf = V(25.1f, 7f), CameraBelow = 6.5f,
        FinBeacon = V(-20.22f, -0.15f), CabinBeacon = V(20.22f, -0.14f), Strobe = V(0f, -2.75f), Engine = V(0f, 1f), Pilot = V(0f, 4.1f),
        Cabin = V(0f, 0f), Bay = V(0f, -2.75f), Dome = V(0f, 4.31f),
        Lights = [V(-20.22f, -0.15f), V(-19f, -0.16f), V(-17.28f, -0.14f), V(-14.19f, -0.15f), V(-11.05f, -0.16f), V(-7.62f, -0.11f),
            V(-3.8f, -0.13f), V(0.05f, -0.11f), V(3.86f, -0.13f), V(7.55f, -0.14f), V(11.21f, -0.14f), V(14.26f, -0.14f), V(17.26f, -0.12f),
            V(19.02f, -0.15f), V(20.22f, -0.14f)],
        Circles = C(-19.19f, 0.03f, 1.09f, 1, -16.6f, 0.11f, 1.67f, 1, -14.02f, 0.19f, 2.11f, 1, -11.43f, 0.25f, 2.41f, 1, -8.84f, 0.29f, 2.64f, 1,
            -6.25f, 0.44f, 2.96f, 1, -3.66f, 0.15f, 3.25f, 1, -1.07f, 0.11f, 3.29f, 1, 1.51f, 0.11f, 3.29f, 0, 4.1f, 0.18f, 3.22f, 0,
            6.69f, 0.47f, 2.93f, 0, 9.28f, 0.28f, 2.6f, 0, 11.87f, 0.23f, 2.37f, 0, 14.46f, 0.18f, 2.01f, 0, 17.04f, 0.11f, 1.56f, 0,
            19.63f, 0.01f, 0.94f, 0, 0f, 3.04f, 2.12f, 0),
    };

    /// <summary>
    /// The drill kind sets no HasTool, so its tool part stays empty and the tool points stay at the
    /// origin. Its three low circles belong to piece 0 and go with the cabin when the wreck splits.
    /// </summary>
    public static readonly DivuvoHelicopterKind Bur = Rotored(new()
    {
        Id = "bur", Ability = DivuvoHelicopterAbility.Drill, AtlasPath = "Helicopter/heli_bur_atlas",
        Body = Picture(A.Body, -9.373f, -3.098f, 8.676f, 3.245f), WreckCabin = Picture(A.WreckCabin, -2.271f, -3.098f, 8.676f, 4.127f),
        WreckTail = Picture(A.WreckTail, -9.373f, -1.457f, -2.627f, 2.424f), RotorBlade = Blade(-8.137f, -0.422f, 8.027f, 0.57f),
        Mass = 24f, RotorRadius = 8.11f, MainHub = V(0f, 3.62f), TailHub = V(-8.81f, 0.73f), RotorBlurStretch = 8.11f / 7.1f,
        SkidDepth = 3.06f, SkidFront = 3.45f, SkidBack = -3f, CameraHalf = V(11.5f, 5.5f), CameraBelow = 6.5f,
        FinBeacon = V(-8.27f, 2.4f), CabinBeacon = V(2.1f, 1.8f), Strobe = V(0.9f, -1.95f), Engine = V(-1.2f, 2.25f), Pilot = V(1.8f, 0.3f),
        Cabin = V(1.5f, -0.3f), Bay = V(0.15f, -1.95f),
        Circles = C(-8.65f, 0.73f, 1.67f, 1, -7.26f, 0.73f, 1.66f, 1, -5.86f, 0.11f, 0.76f, 1, -4.46f, -0.01f, 0.94f, 1, -3.07f, -0.31f, 1.32f, 1,
            -1.67f, 0.07f, 1.79f, 0, -0.28f, 0.75f, 2.47f, 0, 1.12f, 0.29f, 2.01f, 0, 2.52f, 0.07f, 1.79f, 0, 3.91f, 0.07f, 1.78f, 0,
            5.31f, -0.15f, 1.56f, 0, 6.7f, -0.19f, 1.13f, 0, 8.1f, -0.13f, 0.6f, 0, 0.13f, -2.26f, 0.8f, 0, -2.93f, -2.63f, 0.52f, 0,
            3.23f, -2.63f, 0.52f, 0),
    });

    /// <summary>
    /// Must stay below the kinds: static fields are set in the order they are written, so a kind
    /// declared further down would be stored here as null. The order is the one the picker shows. A
    /// new kind has to be added here, or ById answers with the delivery helicopter and IsKnown says
    /// no; with a repeated id the first entry wins.
    /// </summary>
    private static readonly DivuvoHelicopterKind[] s_all = [Ufo, Delivery, Crane, Saw, Bur, Ball, Hurricane, Tug, Drone];

    /// <summary>Every kind, in the picker's order.</summary>
    public static IReadOnlyList<DivuvoHelicopterKind> All => s_all;

    /// <summary>The rotor pictures every rotored kind but the delivery one takes from its own blade: stopped rotor and
    /// the two thrown halves.</summary>
    private static DivuvoHelicopterKind Rotored(DivuvoHelicopterKind kind) => new()
    {
        Id = kind.Id, Ability = kind.Ability, AtlasPath = kind.AtlasPath, HasTool = kind.HasTool, HasTailRotor = kind.HasTailRotor,
        HasSecondRotor = kind.HasSecondRotor, RotorRadius2 = kind.RotorRadius2, MainHub2 = kind.MainHub2, RotorBlade2 = kind.RotorBlade2,
        Body = kind.Body, WreckCabin = kind.WreckCabin, WreckTail = kind.WreckTail, RotorBlade = kind.RotorBlade,
        RotorStopped = kind.RotorBlade, BladeLeft = Half(kind.RotorBlade, false), BladeRight = Half(kind.RotorBlade, true),
        Tool = kind.Tool, ToolCentre = kind.ToolCentre, ToolTop = kind.ToolTop, ToolReach = kind.ToolReach,
        Mass = kind.Mass, RotorRadius = kind.RotorRadius, MainHub = kind.MainHub, TailHub = kind.TailHub, RotorBlurStretch = kind.RotorBlurStretch,
        SkidDepth = kind.SkidDepth, SkidFront = kind.SkidFront, SkidBack = kind.SkidBack, CameraHalf = kind.CameraHalf, CameraBelow = kind.CameraBelow,
        FinBeacon = kind.FinBeacon, CabinBeacon = kind.CabinBeacon, Strobe = kind.Strobe, Engine = kind.Engine, Pilot = kind.Pilot,
        Cabin = kind.Cabin, Bay = kind.Bay, Circles = kind.Circles,
    };
}
