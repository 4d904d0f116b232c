using System.Globalization;
using System.Text;
using Divuvo.Engine.Logging;

namespace Divuvo.Plane;

/// <summary>
/// Whether the plane broke up in the sea. A hit is judged over its first 2.6 s, at eleven set times, from how the
/// airframe has split into pieces: once the main piece keeps 80 % or less, has lost a tenth since the hit and a tenth
/// of the plane floats apart in pieces of its own, the break-up is heard, once. Loose points (debris) do not count as
/// a piece that broke away. A hit left early (a new round, the plane out of the sea) ends the judging without a word.
/// </summary>
internal sealed class DivuvoPlaneSeaBreakup
{
    /// <summary>The times after the hit at which the pieces are counted, s.</summary>
    public static readonly float[] Checks = [0.05f, 0.12f, 0.2f, 0.3f, 0.45f, 0.65f, 0.9f, 1.2f, 1.6f, 2.1f, 2.6f];

    /// <summary>The main piece keeps at most this share, having lost at least <see cref="LostLeast"/> since the hit,
    /// while at least <see cref="ApartLeast"/> floats in separate pieces.</summary>
    public const float MainMost = 0.8f, LostLeast = 0.1f, ApartLeast = 0.1f;

    private readonly StringBuilder _line = new(160);
    private float _kmh, _main0, _apartMost;
    private int _next;

    /// <summary>Seconds since the hit; -1 while nothing is judged.</summary>
    public float Clock { get; private set; } = -1f;

    /// <summary>Break-ups heard in this game.</summary>
    public int Seen { get; private set; }

    /// <summary>A hit at <paramref name="kmh"/> with the main piece's share of the plane then.</summary>
    public void Arm(float kmh, float mainAtHit)
    {
        _kmh = float.IsFinite(kmh) ? kmh : 0f;
        _main0 = float.IsFinite(mainAtHit) ? mainAtHit : 0f;
        _apartMost = 0f;
        _next = 0;
        Clock = 0f;
    }

    /// <summary>Stops judging.</summary>
    public void Idle() => Clock = -1f;

    /// <summary>One frame of the judging. <paramref name="shares"/> are the pieces' shares of the plane, the main piece
    /// first; <paramref name="debris"/> is the loose points' share. Answers true on the one frame the plane is found
    /// broken up (the sound's cue); a suspended game waits. <paramref name="heard"/> is whether the break-up's sound
    /// is switched on, as the line reports it.</summary>
    public bool Step(float dt, bool inSea, bool suspended, IReadOnlyList<float> shares, float debris, bool heard = true)
    {
        if (Clock < 0f)
        {
            return false;
        }

        if (!inSea)
        {
            Idle();
            return false;
        }

        if (suspended)
        {
            return false;
        }

        Clock += Math.Clamp(float.IsFinite(dt) ? dt : 0f, 0.001f, 0.1f);
        if (Clock < Checks[_next])
        {
            return false;
        }

        _next++;
        float main = shares.Count > 0 ? shares[0] : 0f, apart = 0f;
        for (int i = 1; i < shares.Count; i++)
        {
            apart += shares[i];
        }

        _apartMost = MathF.Max(_apartMost, apart);
        bool broke = main <= MainMost && _main0 - main >= LostLeast && apart >= ApartLeast;
        if (!broke && _next < Checks.Length)
        {
            return false;
        }

        CultureInfo c = CultureInfo.InvariantCulture;
        _line.Clear().Append("DIVUVO_MVP_PLANE_SEA_BREAKUP ");
        if (broke)
        {
            Seen++;
            _line.Append("at=").Append(Clock.ToString("0.00", c));
        }
        else
        {
            _line.Append("none");
        }

        _line.Append(" main=").Append(_main0.ToString("0.00", c)).Append("->").Append(main.ToString("0.00", c))
            .Append(" pieces=").Append(shares.Count.ToString(c)).Append(" separated=").Append(apart.ToString("0.00", c))
            .Append(" debris=").Append(debris.ToString("0.00", c)).Append(" kmh=").Append(_kmh.ToString("0", c));
        _line.Append(broke ? (heard ? " heard=1" : " heard=0") : " separated_most=" + _apartMost.ToString("0.00", c));
        Log.Info(_line.ToString());
        Idle();
        return broke;
    }
}
