namespace Divuvo.Plane.Lights;

/// <summary>The plane's power as its lights see it: lit, sputtering after a fault, a wave of darkness running along
/// the fuselage from the fault's place, dark, then the emergency lights (or everything off under a blackout).</summary>
public enum PlaneLightsPowerState
{
    On = 0,
    Sputter = 1,
    Wave = 2,
    Dark = 3,
    Emergency = 4,
    Off = 5,
}

/// <summary>What cut the plane's power.</summary>
public enum PlaneLightsCause
{
    None = 0,
    Bolt = 1,
    Electrics = 2,
    Torn = 3,
    Flooded = 4,
    EngineDead = 5,
    Blackout = 6,
    Qa = 7,
}

/// <summary>
/// The power states of the plane's lights and the light each cabin window shows under them. A fault is taken only
/// while the power is on: it sputters (with a few dropouts), a wave of darkness runs from the fault's place along the
/// fuselage (0 nose-to-tail texture coordinate at the tail, 1 at the nose), the cabin goes dark and the emergency
/// lights come up staggered, or everything stays off under a blackout. Nothing brings the power back but a new plane.
/// </summary>
public sealed class DivuvoPlaneLightsPower
{
    /// <summary>The light the emergency lamps give a window, and that a cockpit pane keeps on its battery.</summary>
    public const float EmergencyLevel = 0.42f, CockpitBatteryLevel = 0.55f;

    private readonly float[] _dropAt = new float[4];
    private readonly float[] _dropLength = new float[4];

    public PlaneLightsPowerState State { get; private set; }

    public PlaneLightsCause Cause { get; private set; }

    /// <summary>Where along the fuselage the fault started, 0..1.</summary>
    public float FaultAlong { get; private set; } = 0.5f;

    /// <summary>Seconds in the present state.</summary>
    public float StateAge { get; private set; }

    /// <summary>The lights of the cabin follow the power (a torn-off or drowned generator leaves the cabin to the
    /// windows' own power: the cabin's pieces decide which stay lit).</summary>
    public bool CabinOwned { get; private set; }

    public float SputterLength { get; private set; }

    public float WaveLength { get; private set; }

    public float DarkLength { get; private set; }

    public int Dropouts { get; private set; }

    /// <summary>The step just entered the wave, the dark or the emergency state.</summary>
    public bool WaveBegan { get; private set; }

    public bool DarkBegan { get; private set; }

    public bool EmergencyBegan { get; private set; }

    /// <summary>The farthest along distance the wave must cover.</summary>
    public float WaveReach => MathF.Max(FaultAlong, 1f - FaultAlong);

    /// <summary>The power back on, as a new plane has it.</summary>
    public void Reset()
    {
        State = PlaneLightsPowerState.On;
        Cause = PlaneLightsCause.None;
        FaultAlong = 0.5f;
        StateAge = 0f;
        CabinOwned = false;
        Dropouts = 0;
        WaveBegan = DarkBegan = EmergencyBegan = false;
    }

    /// <summary>Starts a fault with its cause and place, only while the power is on; <paramref name="seed"/> varies the
    /// sputter's length and dropouts. True when taken.</summary>
    public bool Fault(PlaneLightsCause cause, float along, uint seed)
    {
        if (State != PlaneLightsPowerState.On || cause == PlaneLightsCause.None)
        {
            return false;
        }

        Cause = cause;
        FaultAlong = float.IsFinite(along) ? Math.Clamp(along, 0f, 1f) : 0.5f;
        State = PlaneLightsPowerState.Sputter;
        StateAge = 0f;
        CabinOwned = cause is not (PlaneLightsCause.Torn or PlaneLightsCause.Flooded);
        float r = Unit(seed), r2 = Unit(seed * 0x9E3779B9u + 17u);
        (SputterLength, WaveLength, DarkLength, Dropouts) = cause switch
        {
            PlaneLightsCause.Torn => (0.25f, 0.32f, 0.9f, 1 + (int)(r2 * 2f)),
            PlaneLightsCause.Bolt => (1.1f + (0.2f * r), 0.5f, 1.2f, 3 + (int)(r2 * 2f)),
            _ => (0.85f + (0.3f * r), 0.5f, 1.2f, 2 + (int)(r2 * 3f)),
        };
        Dropouts = Math.Min(Dropouts, _dropAt.Length);
        // The dropouts share the sputter evenly, each a short black at a seeded place in its share.
        for (int d = 0; d < Dropouts; d++)
        {
            float share = SputterLength / Dropouts;
            _dropLength[d] = 0.04f + (0.05f * Unit(seed + (uint)(31 * (d + 1))));
            _dropAt[d] = (share * d) + ((share - _dropLength[d]) * Unit(seed + (uint)(57 * (d + 1))));
        }

        return true;
    }

    /// <summary>One step of <paramref name="dt"/> seconds: the states run on, the excess age carrying into the next;
    /// under a blackout the dark ends in everything off.</summary>
    public void Step(float dt, bool blackout)
    {
        WaveBegan = DarkBegan = EmergencyBegan = false;
        if (State == PlaneLightsPowerState.On)
        {
            return;
        }

        StateAge += float.IsFinite(dt) ? Math.Max(0f, dt) : 0f;
        for (int guard = 0; guard < 5; guard++)
        {
            float length = State switch
            {
                PlaneLightsPowerState.Sputter => SputterLength,
                PlaneLightsPowerState.Wave => WaveLength,
                PlaneLightsPowerState.Dark => DarkLength,
                _ => float.PositiveInfinity,
            };
            if (State == PlaneLightsPowerState.Emergency && blackout)
            {
                State = PlaneLightsPowerState.Off;
                StateAge = 0f;
                return;
            }

            if (StateAge < length)
            {
                return;
            }

            StateAge -= length;
            switch (State)
            {
                case PlaneLightsPowerState.Sputter:
                    State = PlaneLightsPowerState.Wave;
                    WaveBegan = true;
                    break;
                case PlaneLightsPowerState.Wave:
                    State = PlaneLightsPowerState.Dark;
                    DarkBegan = true;
                    break;
                default:
                    State = blackout ? PlaneLightsPowerState.Off : PlaneLightsPowerState.Emergency;
                    EmergencyBegan = !blackout;
                    break;
            }
        }
    }

    /// <summary>The sputter is in one of its dropouts.</summary>
    public bool InDrop
    {
        get
        {
            if (State != PlaneLightsPowerState.Sputter)
            {
                return false;
            }

            for (int d = 0; d < Dropouts; d++)
            {
                if (StateAge >= _dropAt[d] && StateAge < _dropAt[d] + _dropLength[d])
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Seconds after the wave began that its front reaches <paramref name="along"/>.</summary>
    public float FrontAt(float along) => MathF.Abs(along - FaultAlong) / MathF.Max(WaveReach, 1e-3f) * WaveLength;

    /// <summary>The light of a cabin window (or cockpit pane) at <paramref name="along"/> under the power, 0..1;
    /// <paramref name="window"/> staggers the flicker and the emergency lamps.</summary>
    public float CabinLevel(float along, bool cockpit, int window, bool batteryAlive)
    {
        float battery = cockpit && batteryAlive ? CockpitBatteryLevel : 0f;
        if (battery > 0f && State is PlaneLightsPowerState.Wave or PlaneLightsPowerState.Dark or PlaneLightsPowerState.Emergency)
        {
            // The cockpit's panes run on the battery once the wave has begun.
            return battery;
        }

        switch (State)
        {
            case PlaneLightsPowerState.On:
                return 1f;
            case PlaneLightsPowerState.Sputter:
                float sputter = InDrop ? 0.08f : Flicker(window, StateAge, 11f) ? 0.85f : 0.55f;
                return MathF.Max(sputter, battery);
            case PlaneLightsPowerState.Wave:
                float front = FrontAt(along), t = StateAge - front;
                // Dimmed and flickering until the front passes, one last short flicker at 0.4, then out.
                float level = t < 0f ? (Flicker(window, StateAge, 9f) ? 0.7f : 0.45f) : t < 0.08f ? 0.4f : 0f;
                return level;
            case PlaneLightsPowerState.Dark:
                return 0f;
            case PlaneLightsPowerState.Emergency:
                float start = 0.08f * (window % 5), ramp = Math.Clamp((StateAge - start) / 0.5f, 0f, 1f);
                return EmergencyLevel * ramp;
            default:
                return 0f;
        }
    }

    private static bool Flicker(int window, float age, float beats) => DivuvoPlanePeople.Flick(window + 211, age, beats);

    private static float Unit(uint seed)
    {
        uint h = unchecked(seed * 0x85EBCA6Bu);
        h ^= h >> 13;
        h = unchecked(h * 0xC2B2AE35u);
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777216f;
    }
}
