using System.Numerics;
using Divuvo.Features;

namespace Divuvo.World.Beasts;

/// <summary>
/// The helicopter as the megalodon sees it in one frame: whether it flies (or hovers parked) and is the tool in hand,
/// where it is, how big, how deep its skids hang below its centre, which way it faces, and its wrecking ball and saw.
/// The default is no helicopter at all.
/// </summary>
internal readonly record struct DivuvoDarazodozHelicopter
{
    /// <summary>It flies under the player's hand.</summary>
    public bool Flying { get; init; }

    /// <summary>It hovers parked over the ship.</summary>
    public bool Parked { get; init; }

    /// <summary>The helicopter is the selected tool.</summary>
    public bool InHand { get; init; }

    public Vector2 Position { get; init; }

    public float Scale { get; init; }

    /// <summary>Skid depth below the centre, per unit of scale.</summary>
    public float SkidDepth { get; init; }

    /// <summary>+1 facing right, −1 left.</summary>
    public float Facing { get; init; }

    /// <summary>Its wrecking ball swings, at <see cref="Ball"/>.</summary>
    public bool BallLive { get; init; }

    public Vector2 Ball { get; init; }

    /// <summary>Its saw runs, its lowest tool point at <see cref="SawBottom"/>.</summary>
    public bool SawRunning { get; init; }

    public Vector2 SawBottom { get; init; }

    /// <summary>Every parcel of its cargo in the air, where it is now.</summary>
    public ReadOnlyMemory<Vector2> Parcels { get; init; }

    /// <summary>What its kind does (the whirl drill, the hollow's press, ...).</summary>
    public Divuvo.Features.DivuvoHelicopterAbility Ability { get; init; }

    /// <summary>The whirl drill is held, drawn out this far (0..1), its column at this x.</summary>
    public bool DrillOn { get; init; }

    public float DrillShown { get; init; }

    public float DrillX { get; init; }

    /// <summary>The hollow presses the sea under it.</summary>
    public bool HollowHeld { get; init; }

    /// <summary>The crane's claw (or the tug's hook) is closing on the ship or holds it, at <see cref="ClawAt"/>: the
    /// circle it closes on, or the grip it holds.</summary>
    public bool ClawClosing { get; init; }

    public bool ClawHolding { get; init; }

    public Vector2 ClawAt { get; init; }

    /// <summary>The tug's tow line is taut, and whether it already tore the piece it holds off the ship.</summary>
    public bool TowTaut { get; init; }

    public bool TowTorn { get; init; }

    /// <summary>The sea level under it as it reckons it.</summary>
    public float SeaLevel { get; init; }

    /// <summary>The rectangle the helicopter asked the camera to keep in view this frame, with its greatest widening
    /// and half height; null when it asked for none.</summary>
    public System.Numerics.Vector4? SceneInterest { get; init; }

    public float SceneInterestScale { get; init; }

    public float SceneInterestHalfHeight { get; init; }

    /// <summary>The top of its body above its centre, per unit of scale.</summary>
    public float BodyTop { get; init; }

    /// <summary>Its bay (the saucer's hatch) in the world, and how far under its centre it lies per unit of scale.</summary>
    public Vector2 Hatch { get; init; }

    public float BayDepth { get; init; }

    /// <summary>The saucer's beam holds a ship that it has not swallowed out of sight in this session.</summary>
    public bool BeamHolds { get; init; }

    /// <summary>The saucer's beam field lies in the world.</summary>
    public bool BeamFieldLive { get; init; }

    public bool Up => Flying || Parked;
}
