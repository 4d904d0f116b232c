namespace Divuvo.Presentation;

/// <summary>
/// Watches how many lamps are lit: when most of them go dark at night the crew are told once that the lights
/// went out; the watch arms again only when the ship is lit up well again. The peak is the most lamps lit in
/// any quarter second of the last second and a half, so a slow darkening is not mistaken for a black-out.
/// </summary>
public sealed class DivuvoShipLightsOutWatch
{
    public const int Slots = 6;
    public const float SlotSeconds = 0.25f;

    private readonly int[] _litSlots = new int[Slots];
    private float _slotClock;
    private int _slot;

    /// <summary>Tells the crew the lights went out and answers how many people heard it.</summary>
    public Func<int>? LightsOut { get; set; }

    public bool Out { get; private set; }

    public int LightsOutCount { get; private set; }

    public void Reset()
    {
        Array.Clear(_litSlots);
        _slotClock = 0f;
        _slot = 0;
        Out = false;
    }

    /// <summary>One frame with <paramref name="lit"/> lamps lit at night factor <paramref name="night"/>; true in
    /// the frame the lights went out.</summary>
    public bool Observe(int lit, float night, float dt)
    {
        _slotClock += dt;
        if (_slotClock >= SlotSeconds)
        {
            _slotClock = 0f;
            _slot = (_slot + 1) % Slots;
            _litSlots[_slot] = 0;
        }
        _litSlots[_slot] = Math.Max(_litSlots[_slot], lit);
        int peak = 0;
        foreach (int value in _litSlots)
        {
            peak = Math.Max(peak, value);
        }
        if (!Out)
        {
            if (peak >= 12 && lit <= 0.35f * peak && night >= 0.3f)
            {
                Out = true;
                LightsOutCount++;
                int people = LightsOut?.Invoke() ?? 0;
                Divuvo.Engine.Logging.Log.Info("DIVUVO_SHIP_GLOW lights_out lit=" + lit + " peak=" + peak + " people=" + people);
                return true;
            }
        }
        else if (lit > 11 && lit > 0.7f * peak)
        {
            Out = false;
        }
        return false;
    }
}
