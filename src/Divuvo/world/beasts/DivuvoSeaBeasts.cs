namespace Divuvo.World.Beasts;

/// <summary>
/// What the two sea beasts tell each other: each beast writes its own side once a frame and reads the other's. The
/// kraken keeps the megalodon away while it is awake (or in its quiet time) and may take the ship; the megalodon holds
/// the camera for a fight, so the kraken starts no stir meanwhile. Neither reads the other's fields.
/// </summary>
internal sealed class DivuvoSeaBeasts
{
    /// <summary>The kraken is awake, or still within its quiet time: the megalodon breaks off and waits.</summary>
    public bool KrakenKeepsDarazodozAway { get; set; }

    /// <summary>The kraken took the ship down (it is not the megalodon's wreck).</summary>
    public bool KrakenTookShip { get; set; }

    /// <summary>Whether a standing lift field is the kraken's own, or null while the kraken places none.</summary>
    public LiftFieldTest? KrakenFieldIsOurs { get; set; }

    /// <summary>Whether a standing lift field is the megalodon's own (its push), or null while it places none; the
    /// kraken never takes it for a player's pull.</summary>
    public LiftFieldTest? DarazodozFieldIsOurs { get; set; }

    /// <summary>The megalodon is shown and past swimming away.</summary>
    public bool DarazodozNear { get; set; }

    /// <summary>The megalodon's fight holds the camera (from its warning to its circling).</summary>
    public bool DarazodozFightHoldsCamera { get; set; }

    /// <summary>The session whose visit has begun its opening (0 while no opening of any visit has begun).</summary>
    public ulong DarazodozOpenedSession { get; set; }

    /// <summary>Calls the megalodon's visit early (the kraken's call from the deep): its opening now, no passes, its
    /// attack soon after. Set by the megalodon; does nothing while a fight runs or no visit is on.</summary>
    public Action? CallDarazodozEarly { get; set; }

    /// <summary>A lift-field ownership test.</summary>
    public delegate bool LiftFieldTest(in Native.NativeApi.LiftFieldRenderSpec spec);
}
