using System.Numerics;
using Divuvo.Engine.Graphics;

namespace Divuvo.Framing;

/// <summary>
/// Which pieces of a breaking ship the camera keeps in view: the largest significant piece, and at most one second
/// fragment beside it, chosen by size and heat. The second fades into the box while it floats near the main piece,
/// and is let go (fading out) once it has sunk for a while or drifted too far away. No fade changes the framed size
/// by more than a few screen pixels per step.
/// </summary>
/// <remarks>One per ship slot. The second fragment is remembered as one of its vertices, so it is found again through
/// topology changes as long as that vertex stays in the mesh. The fade only advances with a positive step, so asking
/// twice in one frame changes nothing.</remarks>
public sealed class CameraFocusFragmentSelector
{
    /// <summary>A fragment whose top lies more than this below the surface is sunk, metres.</summary>
    public const float SunkDepthMeters = 12f;

    /// <summary>A fragment whose top lies at most this below the surface is afloat, metres.</summary>
    public const float SunkReleaseDepthMeters = 2f;

    /// <summary>Time sunk (and not rising) before the fragment is let go.</summary>
    public const float SunkSeconds = 2f;

    /// <summary>A top rising faster than this does not count as sinking.</summary>
    public const float RisingVelocityMetersPerSecond = 0.5f;

    public const float TopVelocityWindowSeconds = 0.5f;

    /// <summary>Let go when its centre is more than this many widths of the main piece away.</summary>
    public const float DriftWidths = 2f;

    /// <summary>Taken, or taken back, only within this many widths of the main piece.</summary>
    public const float DriftReleaseWidths = 1.6f;

    /// <summary>A full fade in or out.</summary>
    public const float BlendSeconds = 1.5f;

    public const float MaxSizeStepPixelsPerFrame = 3f;

    /// <summary>Score bonus per unit of hot share: a burning piece is more interesting.</summary>
    public const float HotInterestGain = 2f;

    /// <summary>Margin of the test whether a piece is in the frame already: a share of the frame size plus metres.</summary>
    public const float ContainmentMarginFraction = 0.05f;

    public const float ContainmentMarginMeters = 2f;

    private bool _initialized;
    private ulong _sessionId;
    private ulong _registryRevision;
    private uint _shipId;
    private int _anchorVertex = -1;
    private float _inclusion;
    private bool _releasing;
    private float _sunkSeconds;
    private float _topWindowStart;
    private float _topWindowSeconds;
    private float _topVelocity;
    private bool _hasOutput;
    private Bounds _lastOutput;
    private int _lastPrimaryRoot = -1;
    private int _lastSecondRoot = -1;
    private CameraFocusFragmentReason _lastSecondReason;

    /// <summary>How far the second fragment is blended into the box, 0..1.</summary>
    public float Inclusion => _inclusion;

    public bool Releasing => _releasing;

    public float SunkTime => _sunkSeconds;

    public int LastPrimaryRoot => _lastPrimaryRoot;

    /// <summary>Root of the second fragment used last time, −1 when none.</summary>
    public int LastSecondRoot => _lastSecondRoot;

    public CameraFocusFragmentReason LastSecondReason => _lastSecondReason;

    public void Reset()
    {
        _initialized = false;
        _sessionId = 0;
        _registryRevision = 0;
        _shipId = 0;
        ForgetSecond();
        _hasOutput = false;
        _lastOutput = default;
        _lastPrimaryRoot = -1;
        _lastSecondRoot = -1;
        _lastSecondReason = CameraFocusFragmentReason.None;
    }

    /// <summary>The box and weight that stand for this ship slot: the main piece, blended toward its union with the
    /// second fragment by how far that one is included.</summary>
    /// <param name="worldUnitsPerPixel">Metres per screen pixel of the camera, 0 when unknown (no pixel limit).</param>
    public bool TrySelect(CameraFocusComponentTable? table, ulong sessionId, ulong registryRevision, uint shipId, float deltaTime,
        float worldUnitsPerPixel, out Bounds box, out float totalWeight)
    {
        box = default;
        totalWeight = 0f;
        // Kept: the camera asks before the list is told of a new session, and the anchor point and roots index one session's
        // ship table; read against another ship's table they would frame a random piece.
        if (!_initialized || _sessionId != sessionId || _registryRevision != registryRevision || _shipId != shipId)
        {
            Reset();
            _initialized = true;
            _sessionId = sessionId;
            _registryRevision = registryRevision;
            _shipId = shipId;
        }

        if (table is null || table.Count < 1 || table.LargestIndex < 0)
        {
            _releasing = false;
            _sunkSeconds = 0f;
            _inclusion = 0f;
            _anchorVertex = -1;
            _lastPrimaryRoot = -1;
            _lastSecondRoot = -1;
            _lastSecondReason = CameraFocusFragmentReason.None;
            return false;
        }

        CameraFocusComponent[] items = table.Items;
        ref readonly CameraFocusComponent primary = ref items[table.LargestIndex];
        _lastPrimaryRoot = primary.Root;
        float width = MathF.Max(primary.Max.X - primary.Min.X, 1f);
        int secondIndex = -1;
        CameraFocusFragmentReason reason = CameraFocusFragmentReason.None;
        if (_anchorVertex >= 0)
        {
            secondIndex = ResolveSecond(table, primary.Root);
            if (secondIndex >= 0)
            {
                reason = StepSecond(items[secondIndex], primary, width, deltaTime, worldUnitsPerPixel);
                if (reason == CameraFocusFragmentReason.None)
                {
                    ForgetSecond();
                    secondIndex = -1;
                }
            }
            else
            {
                ForgetSecond();
            }
        }

        if (secondIndex < 0)
        {
            secondIndex = ChooseSecond(table, primary, width, out reason);
        }

        return Output(items, primary, secondIndex, reason, out box, out totalWeight);
    }

    private int ResolveSecond(CameraFocusComponentTable table, int primaryRoot)
    {
        if (!table.TryResolveRoot(_anchorVertex, out int root) || root == primaryRoot)
        {
            return -1;
        }

        return table.IndexOfRoot(root);
    }

    // One step of the remembered second fragment; None when it has faded out and is to be dropped.
    private CameraFocusFragmentReason StepSecond(in CameraFocusComponent second, in CameraFocusComponent primary, float width, float deltaTime,
        float worldUnitsPerPixel)
    {
        if (deltaTime > 0f)
        {
            _topWindowSeconds += deltaTime;
            if (_topWindowSeconds >= TopVelocityWindowSeconds)
            {
                _topVelocity = (second.Max.Y - _topWindowStart) / _topWindowSeconds;
                _topWindowStart = second.Max.Y;
                _topWindowSeconds = 0f;
            }
        }

        float depth = second.Depth;
        if (depth > SunkDepthMeters && _topVelocity <= RisingVelocityMetersPerSecond)
        {
            _sunkSeconds += deltaTime;
        }
        else if (depth <= SunkReleaseDepthMeters)
        {
            _sunkSeconds = 0f;
        }

        float drift = MathF.Abs(second.Center.X - primary.Center.X);
        if (!_releasing)
        {
            _releasing = drift > DriftWidths * width || _sunkSeconds >= SunkSeconds;
        }
        else if (depth <= SunkReleaseDepthMeters && _sunkSeconds <= 0f && drift <= DriftReleaseWidths * width)
        {
            _releasing = false;
        }

        Bounds primaryBox = ToBounds(primary.Min, primary.Max);
        Bounds union = ToBounds(Vector2.Min(primary.Min, second.Min), Vector2.Max(primary.Max, second.Max));
        float step = ResolveBlendStep(deltaTime, worldUnitsPerPixel, primaryBox, union);
        float target = _releasing ? 0f : 1f;
        _inclusion = _inclusion < target ? MathF.Min(target, _inclusion + step) : MathF.Max(target, _inclusion - step);
        if (!_releasing)
        {
            return CameraFocusFragmentReason.Kept;
        }

        if (_inclusion > 0f)
        {
            return drift > DriftWidths * width ? CameraFocusFragmentReason.FadingOutAfterDrifting : CameraFocusFragmentReason.FadingOutAfterSinking;
        }

        return CameraFocusFragmentReason.None;
    }

    private int ChooseSecond(CameraFocusComponentTable table, in CameraFocusComponent primary, float width, out CameraFocusFragmentReason reason)
    {
        reason = CameraFocusFragmentReason.None;
        CameraFocusComponent[] items = table.Items;
        int winner = -1;
        bool winnerFramed = false;
        float best = float.NegativeInfinity;
        for (int i = 0; i < table.Count; i++)
        {
            if (i == table.LargestIndex)
            {
                continue;
            }

            ref readonly CameraFocusComponent e = ref items[i];
            bool framed = _hasOutput && IsFramedBy(_lastOutput, e);
            if (!framed && !(IsAfloatNow(e) && IsNearNow(e, primary, width)))
            {
                continue;
            }

            float score = Score(e);
            if (score > best)
            {
                best = score;
                winner = i;
                winnerFramed = framed;
            }
        }

        if (winner < 0)
        {
            return -1;
        }

        ForgetSecond();
        _topWindowStart = items[winner].Max.Y;
        _anchorVertex = items[winner].Root;
        _inclusion = winnerFramed ? 1f : 0f;
        reason = winnerFramed ? CameraFocusFragmentReason.TakenAlreadyFramed : CameraFocusFragmentReason.TakenFromOutside;
        return winner;
    }

    private bool Output(CameraFocusComponent[] items, in CameraFocusComponent primary, int secondIndex, CameraFocusFragmentReason reason,
        out Bounds box, out float totalWeight)
    {
        Vector2 min = primary.Min, max = primary.Max;
        float weight = primary.Count - 3;
        _lastSecondRoot = -1;
        if (secondIndex >= 0)
        {
            ref readonly CameraFocusComponent second = ref items[secondIndex];
            _lastSecondRoot = second.Root;
            float t = Math.Clamp(_inclusion, 0f, 1f);
            min += (Vector2.Min(primary.Min, second.Min) - primary.Min) * t;
            max += (Vector2.Max(primary.Max, second.Max) - primary.Max) * t;
            weight += (second.Count - 3) * _inclusion;
        }

        _lastSecondReason = reason;
        box = ToBounds(min, max);
        totalWeight = weight;
        if (!(box.Size.LengthSquared() > float.Epsilon) || !float.IsFinite(box.Center.X) || !float.IsFinite(box.Center.Y))
        {
            box = default;
            totalWeight = 0f;
            return false;
        }

        _hasOutput = true;
        _lastOutput = box;
        return true;
    }

    private void ForgetSecond()
    {
        _releasing = false;
        _anchorVertex = -1;
        _inclusion = 0f;
        _sunkSeconds = 0f;
        _topWindowStart = 0f;
        _topWindowSeconds = 0f;
        _topVelocity = 0f;
    }

    /// <summary>How interesting a piece is: its size, doubled for every unit of hot share on top.</summary>
    public static float Score(in CameraFocusComponent e) => e.Count < 1 ? e.Count : e.Count * (1f + HotInterestGain * e.HotFraction);

    public static bool IsSunkNow(in CameraFocusComponent e) => e.Depth > SunkDepthMeters;

    public static bool IsAfloatNow(in CameraFocusComponent e) => !(e.Depth > SunkReleaseDepthMeters);

    public static bool IsFarNow(in CameraFocusComponent e, in CameraFocusComponent primary) =>
        MathF.Abs(e.Center.X - primary.Center.X) > DriftWidths * MathF.Max(primary.Width, 1f);

    public static bool IsNearNow(in CameraFocusComponent e, in CameraFocusComponent primary) =>
        IsNearNow(e, primary, MathF.Max(primary.Width, 1f));

    private static bool IsNearNow(in CameraFocusComponent e, in CameraFocusComponent primary, float width) =>
        MathF.Abs(e.Center.X - primary.Center.X) <= DriftReleaseWidths * width;

    /// <summary>Whether a piece lies inside the frame, give or take 5 % of the frame's size plus 2 m on each axis.</summary>
    public static bool IsFramedBy(Bounds frame, in CameraFocusComponent e)
    {
        float mx = 2f * frame.Extents.X * ContainmentMarginFraction + ContainmentMarginMeters;
        float my = 2f * frame.Extents.Y * ContainmentMarginFraction + ContainmentMarginMeters;
        Vector3 min = frame.Min, max = frame.Max;
        return e.Min.X >= min.X - mx && e.Min.Y >= min.Y - my && e.Max.X <= max.X + mx && e.Max.Y <= max.Y + my;
    }

    /// <summary>How far the inclusion may move in one step: a full fade takes 1.5 s, and the framed size may change by
    /// at most 3 screen pixels per step.</summary>
    public static float ResolveBlendStep(float deltaTime, float worldUnitsPerPixel, Bounds primary, Bounds union)
    {
        if (!(deltaTime > 0f))
        {
            return 0f;
        }

        float step = deltaTime / BlendSeconds;
        Vector3 difference = Vector3.Abs(union.Size - primary.Size);
        float largest = MathF.Max(difference.X, difference.Y);
        if (worldUnitsPerPixel > 0f && largest > 0f)
        {
            step = MathF.Min(step, MaxSizeStepPixelsPerFrame * worldUnitsPerPixel / largest);
        }

        return step;
    }

    private static Bounds ToBounds(Vector2 min, Vector2 max) => new(new Vector3((min + max) * 0.5f, 0f), new Vector3((max - min) * 0.5f, 0f));
}

/// <summary>Why the second fragment is (or is not) in the focus box.</summary>
public enum CameraFocusFragmentReason
{
    None = 0,
    Kept = 1,
    FadingOutAfterSinking = 2,
    FadingOutAfterDrifting = 3,
    TakenAlreadyFramed = 4,
    TakenFromOutside = 5,
}
