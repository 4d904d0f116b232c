namespace Divuvo.World.Kraken;

/// <summary>One entry of the kraken's arm table: its phase, the hull point it holds and where it breaks the sea.</summary>
internal struct DivuvoKrakenArm
{
    public DivuvoKrakenArmPhase Phase;
    public double PhaseAt;
    /// <summary>The held point of the ship's presented points; -1 none.</summary>
    public int Vertex;
    /// <summary>Place along the slot span, 0 its left end, 1 its right.</summary>
    public float Slot;
    public float GripX;
    public float BreachX;
    public float Apex;
    /// <summary>Clock until which a let-go arm stays down; 0 when it was not let go.</summary>
    public double LetGoUntil;
    public bool Active;
}
