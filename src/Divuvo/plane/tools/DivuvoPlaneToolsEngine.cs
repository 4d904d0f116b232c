namespace Divuvo.Plane.Tools;

/// <summary>
/// The tools' hold on the plane's engines: a booster raises the world's engine drive for a while, so the engines keep
/// up with its push, or runs them in reverse while it brakes a fast plane. Each ends when its time runs out (a reversal
/// also once the plane is slower than 55 m/s), and everything is given back at once when the plane game ends, the
/// plane meets the sea or a new round starts.
/// </summary>
internal sealed class DivuvoPlaneToolsEngine
{
    /// <summary>A reversal ends once the air speed is under this, m/s.</summary>
    public const float ReverseEndAir = 55f;

    private readonly Func<double, bool> _drive;
    private readonly Func<PlaneFlightLaw> _law;
    private float _boostFor, _reverseFor;

    /// <param name="drive">Asks the world's engine drive (1 = the engines' rating).</param>
    /// <param name="law">The flight law, whose reversal order the engines follow.</param>
    public DivuvoPlaneToolsEngine(Func<double, bool> drive, Func<PlaneFlightLaw> law)
    {
        _drive = drive;
        _law = law;
    }

    /// <summary>The engine drive asked of the world now (1 when no tool holds the engines).</summary>
    public float Boost { get; private set; } = 1f;

    /// <summary>Seconds the boost and the reversal still run.</summary>
    public (float Boost, float Reverse) Left => (_boostFor, _reverseFor);

    /// <summary>Holds the engine drive at <paramref name="boost"/> for at least <paramref name="seconds"/>; the world is
    /// asked only when the drive changes.</summary>
    public void BoostFor(float boost, float seconds)
    {
        _boostFor = MathF.Max(_boostFor, seconds);
        if (!Near(boost, Boost))
        {
            Boost = boost;
            _drive(boost);
        }
    }

    /// <summary>Runs the engines in reverse for at least <paramref name="seconds"/>.</summary>
    public void ReverseFor(float seconds)
    {
        _reverseFor = MathF.Max(_reverseFor, seconds);
        _law().Reverse = true;
    }

    /// <summary>Once a frame. <paramref name="live"/>: the plane game runs and the plane has not met the sea; when it
    /// does not, whatever a tool still holds is given back at once.</summary>
    public void Step(float dt, bool live)
    {
        if (!live)
        {
            if (_boostFor > 0f || _reverseFor > 0f)
            {
                Restore();
            }

            return;
        }

        PlaneFlightLaw law = _law();
        if (_boostFor > 0f && (_boostFor -= dt) <= 0f)
        {
            _boostFor = 0f;
            if (!Near(Boost, 1f))
            {
                Boost = 1f;
                _drive(1.0);
            }
        }

        if (_reverseFor > 0f && ((_reverseFor -= dt) <= 0f || (law.Reverse && law.Air < ReverseEndAir)))
        {
            _reverseFor = 0f;
            law.Reverse = false;
        }
    }

    /// <summary>The engines given back: drive 1 (the world asked only when it was not), no reversal.</summary>
    public void Restore()
    {
        if (!Near(Boost, 1f))
        {
            _drive(1.0);
        }

        Boost = 1f;
        _boostFor = _reverseFor = 0f;
        _law().Reverse = false;
    }

    private static bool Near(float a, float b) =>
        MathF.Abs(a - b) <= MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 8f * float.Epsilon);
}
