namespace Divuvo.World.Events;

/// <summary>
/// The schedule of the living ocean's automatic events: when the next big wave, storm or tsunami comes, when its
/// approach is announced, how long the sea rests after it, and how damage to the ship holds everything back. It has
/// no clock of its own: every decision is taken on the simulation tick the caller passes in (64 ticks a second).
/// </summary>
/// <remarks>
/// The caller polls once a frame while no action waits, carries out Wave, Storm and Tsunami, and reports every
/// action it took with <see cref="Accept"/> once the simulation has moved past the tick it was taken on.
/// </remarks>
public sealed class DivuvoWorldExperienceDirector
{
    /// <summary>The answer of a poll and the kind of the upcoming event.</summary>
    public enum Action
    {
        None = 0,
        /// <summary>Announce the coming event (its countdown starts).</summary>
        Approach = 1,
        Wave = 2,
        Storm = 3,
        /// <summary>The rest after an event is over; the next event is scheduled.</summary>
        Recover = 4,
        Tsunami = 5,
    }

    public const ulong FirstEventTicks = 2880;
    public const ulong ApproachTicks = 960;
    public const ulong RestTicks = 1920;
    public const ulong NextEventTicks = 5760;
    public const ulong DamageHoldTicks = 3840;
    private const uint GoldenSeed = 2654435769;

    private uint _random;
    private ulong _cueTick;
    private ulong _eventTick;
    private ulong _recoverTick;
    private ulong _observationUntil;
    private uint _springs;
    private uint _damageThreshold;
    private bool _approached;
    private bool _recovering;
    private Action _event;

    public bool IsActive { get; set; }

    /// <summary>0 wave, 1 storm or 2 tsunami: which event comes first.</summary>
    public int Variant { get; set; }

    /// <summary>Events carried out since the last start.</summary>
    public int EventCount { get; set; }

    /// <summary>+1 or −1: the side the next wave or tsunami comes from; it flips after every event.</summary>
    public int Side { get; set; }

    public ulong NextEventTick => Math.Max(_eventTick, _observationUntil);

    public Action UpcomingEvent => _event;

    public bool IsApproaching => _approached && !_recovering;

    public bool IsRecovering => _recovering;

    /// <summary>Begins a new schedule at <paramref name="tick"/> for a ship with <paramref name="springs"/> active springs.</summary>
    public void Start(uint seed, int variant, ulong tick, uint springs)
    {
        _random = seed == 0 ? GoldenSeed : seed;
        Variant = Math.Clamp(variant, 0, 2);
        EventCount = 0;
        _springs = springs;
        _damageThreshold = Math.Max(10u, springs / 300u);
        _observationUntil = tick;
        _approached = false;
        _recovering = false;
        _event = Variant switch
        {
            1 => Action.Storm,
            2 => Action.Tsunami,
            _ => Action.Wave,
        };
        uint x1 = Draw();
        uint x2 = Draw();
        Side = (x2 & 1) != 0 ? 1 : -1;
        _eventTick = tick + FirstEventTicks + 64ul * (x1 % 26u);
        _cueTick = _eventTick - ApproachTicks;
        IsActive = true;
    }

    /// <summary>What the caller should do at <paramref name="tick"/>. Damage is tracked even while an event of any
    /// origin keeps it <paramref name="eventBusy"/>.</summary>
    public Action Poll(ulong tick, uint springs, bool eventBusy)
    {
        if (!IsActive)
        {
            return Action.None;
        }

        if (springs < _springs && _springs - springs >= _damageThreshold)
        {
            _observationUntil = tick + DamageHoldTicks;
            _springs = springs;
        }
        else if (springs > _springs)
        {
            _springs = springs;
        }

        if (eventBusy)
        {
            return Action.None;
        }

        if (_recovering)
        {
            return tick >= Math.Max(_recoverTick, _observationUntil) ? Action.Recover : Action.None;
        }

        if (_approached)
        {
            return tick >= NextEventTick ? _event : Action.None;
        }

        return tick >= Math.Max(_cueTick, _observationUntil) ? Action.Approach : Action.None;
    }

    /// <summary>The caller carried out <paramref name="action"/> at <paramref name="tick"/>.</summary>
    public void Accept(Action action, ulong tick)
    {
        if (action == Action.None || !IsActive)
        {
            return;
        }

        switch (action)
        {
            case Action.Approach:
                _approached = true;
                _eventTick = Math.Max(_eventTick, tick + ApproachTicks);
                break;
            case Action.Wave:
            case Action.Storm:
            case Action.Tsunami:
                _recovering = true;
                _recoverTick = tick + RestTicks;
                _observationUntil = _recoverTick;
                _event = action switch
                {
                    Action.Wave => Action.Storm,
                    Action.Storm => Action.Tsunami,
                    _ => Action.Wave,
                };
                EventCount++;
                Side = -Side;
                break;
            case Action.Recover:
                _approached = false;
                _recovering = false;
                uint x = Draw();
                _eventTick = tick + NextEventTicks + 64ul * (x % 51u);
                _cueTick = _eventTick - ApproachTicks;
                break;
        }
    }

    /// <summary>Damage seen elsewhere (a second ship) holds events back as a spring loss of the ship does.</summary>
    public void ObserveDamage(ulong tick)
    {
        if (IsActive)
        {
            _observationUntil = Math.Max(_observationUntil, tick + DamageHoldTicks);
        }
    }

    /// <summary>Ends the schedule; nothing else is reset.</summary>
    public void Stop() => IsActive = false;

    /// <summary>Advances the generator once and returns the new state modulo <paramref name="maximum"/> (the state
    /// itself for 0).</summary>
    public ulong Next(uint maximum)
    {
        uint x = Draw();
        return maximum == 0 ? x : x % maximum;
    }

    private uint Draw()
    {
        uint x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return x;
    }
}
