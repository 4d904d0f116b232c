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

    /// <summary>The megalodon asked the camera to keep it in view this frame (alone or folded into the helicopter's
    /// rectangle): the kraken leaves the scene interest standing when it drops its own.</summary>
    public bool DarazodozAsksCamera { get; set; }

    /// <summary>The session whose visit has begun its opening (0 while no opening of any visit has begun).</summary>
    public ulong DarazodozOpenedSession { get; set; }

    /// <summary>Calls the megalodon's visit early (the kraken's call from the deep): its opening now, no passes, its
    /// attack soon after. Set by the megalodon; does nothing while a fight runs or no visit is on.</summary>
    public Action? CallDarazodozEarly { get; set; }

    /// <summary>How long the den's residents stay hidden after the megalodon swam out, s.</summary>
    public const double DenHideSeconds = 10.0;

    /// <summary>The engine time until which the den's residents hide (set when the megalodon leaves its den).</summary>
    public double DenHideUntil { get; private set; } = double.NegativeInfinity;

    /// <summary>The session the den's hiding belongs to; a new session's fish do not hide for an old one's shark.</summary>
    public ulong DenHideSession { get; private set; }

    /// <summary>The megalodon swam out of its den at this engine time: its residents hide for a while.</summary>
    public void DenLeft(ulong session, double now)
    {
        DenHideSession = session;
        DenHideUntil = now + DenHideSeconds;
    }

    /// <summary>The den's residents hide now: the megalodon left the den of this session a short while ago.</summary>
    public bool DenResidentsHiding(ulong? session, double now) => session is { } s && s == DenHideSession && now < DenHideUntil;

    /// <summary>A lift-field ownership test.</summary>
    public delegate bool LiftFieldTest(in Native.NativeApi.LiftFieldRenderSpec spec);
}
