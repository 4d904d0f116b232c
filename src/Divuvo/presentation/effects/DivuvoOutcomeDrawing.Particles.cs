/*
 * Draws the sparks and air bubbles of up to two ships as quads in per-ship meshes. An update
 * validates the snapshot, gathers bounds per ship, asks that ship's interest tracker whether to
 * refresh and render, appends quads to the slot's pending list, and ends in Commit, which uploads
 * the refreshed slots. Sparkles and bubbles share the refresh and render flags, so one update must
 * run through to its Commit before the other starts. ConfigureShipDepth has to run before the
 * updates when ships change, because ship ids and depths are checked and computed against its
 * values. Bubbles pass two further stages, a budget split between the ships and a tick interval.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Divuvo.Engine.Graphics;
using Divuvo.Features;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation.Effects;

// The simulation's sparkles and air bubbles: one fixed mesh per ship each (16384 streaks, 4096 bubbles), refreshed
// only when the ship's interest asks, each refresh uploading the first 4n vertices of the dynamic streams.
public sealed partial class DivuvoOutcomeDrawing
{
    /// <summary>
    /// Bounds a whole snapshot, bubbles included, not one ship: 2 × 16384 = 32768. A snapshot
    /// within it can still hold more than 16384 sparkles of one ship, which UpdateSparkles refuses
    /// while writing.
    /// </summary>
    public const int SparkleCapacity = 32768;
    public const int SparkleSlotCapacity = 16384;
    public const int AirBubbleSlotCapacity = 4096;
    /// <summary>
    /// Counts the bubbles of both ships together. It equals one slot's capacity, so a single ship
    /// that gets the whole budget still fits its mesh.
    /// </summary>
    public const int AirBubblePresentationBudget = 4096;
    /// <summary>
    /// Length is speed × 0.03 but at least StreakShortestMetres, so the floor holds up to a speed
    /// of 40 (40 × 0.03 = 1.2) and faster sparks grow from there.
    /// </summary>
    public const float StreakLengthPerSpeed = 0.03f;
    public const float StreakShortestMetres = 1.2f;
    /// <summary>
    /// Full width as a share of length; SparkStreak halves it because the side offset is applied to
    /// both sides of the centre line.
    /// </summary>
    public const float StreakThinness = 0.35f;
    public const float StreakHeadLead = 0.05f;
    /// <summary>
    /// Position (3 floats, 12 bytes) plus colour (4 floats, 16 bytes). It feeds the upload
    /// counters, so it has to change together with the streams declared in ConfigureMesh.
    /// </summary>
    public const int DynamicVertexBytes = 28;
    /// <summary>
    /// Bubbles at this height or lower skip the sea level query in AppendAirBubble and so are not
    /// offered as ripples.
    /// </summary>
    public const float RippleCandidateFloor = -12f;
    public const string SparkleShaderPath = "Shaders/Pelwick/PelwickCutSparks";
    public const string BubbleShaderPath = "Shaders/Pelwick/PelwickBubble";
    public const string BubbleExpansionKeyword = "PELWICK_BUBBLE_VERTEX_EXPANSION";
    public const bool DefaultAirBubbleVertexExpansion = true;
    public const string SparkleRejected = "API18 sparkle presentation rejected an incoherent snapshot";
    public const string BubblesRejected = "API19 sea-fizz presentation rejected an incoherent snapshot";

    /// <summary>
    /// Indexed by ship id. Both entries exist even with one ship; the second merely has no lists or
    /// mesh until a particle is written to it.
    /// </summary>
    private readonly ParticleSlot[] _sparkleSlots = new ParticleSlot[2];
    private readonly ParticleSlot[] _bubbleSlots = new ParticleSlot[2];
    /// <summary>
    /// Trackers carry state from frame to frame, so a ship that leaves, or a clear, must reset them
    /// along with its slot.
    /// </summary>
    private readonly DivuvoPresentationInterestTracker[] _sparkleInterest = [new(), new()];
    private readonly DivuvoPresentationInterestTracker[] _bubbleInterest = [new(), new()];
    private readonly DivuvoPresentationBounds[] _sparkleBounds = new DivuvoPresentationBounds[2];
    private readonly DivuvoPresentationBounds[] _bubbleBounds = new DivuvoPresentationBounds[2];
    /// <summary>
    /// Rewritten by each update before it is read. Refresh without render is a valid pair: no
    /// particle is written for that ship, and Commit then uploads an empty list, which switches its
    /// renderer off.
    /// </summary>
    private readonly bool[] _refreshSlot = new bool[2];
    private readonly bool[] _renderSlot = new bool[2];
    private readonly int[] _bubbleSourceCounts = new int[2];
    private readonly int[] _bubbleTargetCounts = new int[2];
    /// <summary>
    /// Running counts of the full-stream pass: how many bubbles of a ship have gone by, and how
    /// many of them were chosen.
    /// </summary>
    private readonly int[] _bubbleSeen = new int[2];
    private readonly int[] _bubbleTaken = new int[2];
    /// <summary>
    /// Meaningful only where _hasBubbleTick is true; clearing that flag is how a refresh is
    /// requested without inventing a tick.
    /// </summary>
    private readonly ulong[] _lastBubbleTick = new ulong[2];
    private readonly bool[] _hasBubbleTick = new bool[2];
    private Material? _sparkleMaterial;
    private Material? _bubbleMaterial;
    /// <summary>
    /// White and red serve when there is no material; otherwise UpdateSparkles reads both colours
    /// from the material before it writes.
    /// </summary>
    private Vector4 _sparkHot = Vector4.One;
    private Vector4 _sparkCool = new(1f, 0f, 0f, 1f);
    private uint _shipCount = 1;
    private int _primaryMaxMaxPlaneId;
    /// <summary>
    /// Negative means there is no second ship; ConfigureShipDepth keeps this in step with
    /// _shipCount.
    /// </summary>
    private int _secondaryMaxMaxPlaneId = -1;
    private int _airBubblePresentationBudget = AirBubblePresentationBudget;
    private int _airBubblePresentationIntervalTicks = 1;
    private readonly System.Drawing.RectangleF _airBubbleUvRect;
    /// <summary>
    /// Decides both the shader keyword and what AppendAirBubble writes. The two must agree: with
    /// expansion the vertices hold bare centres and the colour holds angle and scale, which a
    /// shader without the keyword would take for finished corners.
    /// </summary>
    private readonly bool _airBubbleVertexExpansion;

    /// <summary>
    /// Sum over both slots as of the last Commit. Frames in which no ship refreshes leave it alone,
    /// because the meshes still show those streaks.
    /// </summary>
    public int ActiveSparkleCount { get; private set; }

    /// <summary>
    /// Bytes sent by the latest update, 0 when no ship was refreshed; it is not a running total.
    /// </summary>
    public int SparkleDynamicUploadBytes { get; private set; }

    public int ActiveAirBubbleCount { get; private set; }

    /// <summary>
    /// Source bubbles minus those held in the meshes, never below 0. It counts what the budget left
    /// out as well as what a warm or unrendered ship does not show.
    /// </summary>
    public int ClippedAirBubbleCount { get; private set; }

    public int AirBubbleDynamicUploadBytes { get; private set; }

    /// <summary>
    /// Grows by one per bubble offered to the ripples; ClearParticleSlots leaves it standing.
    /// </summary>
    public int QaRippleCandidatesTotal { get; set; }

    /// <summary>Whether the bubbles' shader places their corners (else every corner is written here).</summary>
    public bool AirBubbleVertexExpansion => _airBubbleVertexExpansion;

    /// <summary>The material both ships' bubbles are drawn with (none without shaders).</summary>
    public Material? AirBubbleMaterial => _bubbleMaterial;

    /// <summary>The sea surface height at x (NaN without a session), for ripples under surfacing bubbles.</summary>
    public Func<float, float>? SeaLevelAt { get; set; }

    /// <summary>
    /// The ship is used as an array index, so 0 and 1 are valid even when one ship is active, and 2
    /// or more throws.
    /// </summary>
    public int SparklesOnShip(uint ship) => _sparkleSlots[ship].ActiveParticleCount;

    public int BubblesOnShip(uint ship) => _bubbleSlots[ship].ActiveParticleCount;

    /// <summary>Whether a ship slot's sparkle and fizz meshes exist (the second ship's wait for its first particle).</summary>
    public (bool Sparkles, bool Bubbles) ParticleMeshesMade(uint ship) => (_sparkleSlots[ship].IsMade, _bubbleSlots[ship].IsMade);

    /// <summary>The vertices last written for a ship's sparkles (4 a streak: head − side, head + side, tail + side, tail − side).</summary>
    public ReadOnlySpan<Vector3> SparkleVertices(uint ship) => _sparkleSlots[ship].Positions;

    /// <summary>
    /// Four equal entries a streak. Alpha carries the spark's progress from 0 to 1, not its
    /// opacity.
    /// </summary>
    public ReadOnlySpan<Vector4> SparkleColours(uint ship) => _sparkleSlots[ship].Colours;

    /// <summary>The vertices last written for a ship's bubbles (4 a bubble) and their colours.</summary>
    public ReadOnlySpan<Vector3> AirBubbleVertices(uint ship) => _bubbleSlots[ship].Positions;

    /// <summary>
    /// With vertex expansion an entry is not a colour but (angle, scale, 0, alpha); without it,
    /// white with the bubble's alpha.
    /// </summary>
    public ReadOnlySpan<Vector4> AirBubbleColours(uint ship) => _bubbleSlots[ship].Colours;

    /// <summary>
    /// Materials come before slots because the first ship's slot builds its mesh inside its
    /// constructor and needs the material there. Without shaders both stay null and the slots keep
    /// lists and counts but no mesh.
    /// </summary>
    private void CreateParticleSlots(ShaderRegistry? shaders, Texture2D? bubbleTexture)
    {
        if (shaders is not null)
        {
            _sparkleMaterial = new Material(shaders.TryLoad(SparkleShaderPath) ?? throw new InvalidOperationException(
                "Missing API18 cut sparks shader: " + SparkleShaderPath)) { Name = "API18 Cut Sparks Material", Blend = BlendMode.Additive };
            _bubbleMaterial = new Material(shaders.TryLoad(BubbleShaderPath) ?? throw new InvalidOperationException(
                "Missing sea-fizz shader: " + BubbleShaderPath)) { Name = "Pelwick Sea Fizz Material", Blend = BlendMode.Alpha };
            // Must match the way AppendAirBubble writes vertices, hence the same field drives
            // both.
            _bubbleMaterial.SetKeyword(BubbleExpansionKeyword, _airBubbleVertexExpansion);
            _bubbleMaterial.MainTexture = bubbleTexture;
            // Starting light until UpdateAirBubbleLighting is called. The lamp's third component
            // is 1 because that method demands a value above 0 there.
            _bubbleMaterial.SetFloat("_PelwickDaylight", 1f);
            _bubbleMaterial.SetVector("_PelwickNightTint", new Vector4(0f, 0f, 0f, 1f));
            _bubbleMaterial.SetVector("_PelwickLampSpot", new Vector4(0f, 0f, 1f, 0f));
        }

        for (uint s = 0; s < 2; s++)
        {
            // Sparkles sort at 5 and bubbles at 7. The same numbers are passed to Depth as the
            // layer, so change them in both places.
            _sparkleSlots[s] = new ParticleSlot(s, SparkleSlotCapacity, _sparkleMaterial, "API18 Source Sparkles Ship " + s,
                "API18 Fixed Source Sparkle Mesh Ship " + s, DivuvoWorldRenderProfile.CalculateShipRegistrySortingOrder(s, 5), bubbles: false,
                FullUvRect);
            _bubbleSlots[s] = new ParticleSlot(s, AirBubbleSlotCapacity, _bubbleMaterial, "API19 Native Sea Fizz Ship " + s,
                "API19 Fixed Native Sea Fizz Mesh Ship " + s, DivuvoWorldRenderProfile.CalculateShipRegistrySortingOrder(s, 7), bubbles: true,
                _airBubbleUvRect);
        }
    }

    private static readonly System.Drawing.RectangleF FullUvRect = new(0f, 0f, 1f, 1f);

    /// <summary>Whether a texture rectangle is finite, of some size and lies within the texture.</summary>
    public static bool IsNormalizedUvRect(System.Drawing.RectangleF r) =>
        float.IsFinite(r.X) && float.IsFinite(r.Y) && float.IsFinite(r.X + r.Width) && float.IsFinite(r.Y + r.Height)
        && r.X >= 0f && r.Y >= 0f && r.X + r.Width <= 1f && r.Y + r.Height <= 1f && r.Width > 0f && r.Height > 0f;

    /// <summary>Keeps both ships' bubbles from being drawn (true) or lets them be drawn again, whatever they hold.</summary>
    public void SetAirBubbleRenderingForcedOff(bool hidden)
    {
        _bubbleSlots[0].ForcedOff = hidden;
        _bubbleSlots[1].ForcedOff = hidden;
    }

    /// <summary>One corner offset of a bubble turned by its angle and grown by its scale.</summary>
    public static Vector2 TransformAirBubbleOffset(float angle, float scale, Vector2 offset)
    {
        (float sin, float cos) = MathF.SinCos(angle);
        // A positive angle turns clockwise with y up: angle π/2, scale 2 and offset (1, 0) give
        // (0, −2).
        return new Vector2(cos * scale * offset.X + sin * scale * offset.Y, cos * scale * offset.Y - sin * scale * offset.X);
    }

    /// <summary>The ship count and plane ranges of this frame; slots of absent ships are emptied.</summary>
    public void ConfigureShipDepth(uint shipCount, int primaryMaxMaxPlaneId, int secondaryMaxMaxPlaneId)
    {
        // The second plane range must be negative for one ship and 0 or more for two, so (1, 5,
        // −1) and (2, 5, 3) pass while (2, 5, −1) is refused before any field changes.
        if (shipCount is < 1 or > 2 || primaryMaxMaxPlaneId < 0 || (secondaryMaxMaxPlaneId < 0) != (shipCount == 1))
        {
            throw new ArgumentOutOfRangeException(nameof(shipCount), shipCount, "Outcome particles need one or two ships with their plane ranges");
        }

        // Compared before _shipCount is overwritten. Going from 2 to 1 empties slot 1; without
        // that the departed ship's last particles would stay on screen.
        bool fewer = shipCount < _shipCount;
        _shipCount = shipCount;
        _primaryMaxMaxPlaneId = primaryMaxMaxPlaneId;
        _secondaryMaxMaxPlaneId = secondaryMaxMaxPlaneId;
        if (fewer)
        {
            for (uint s = shipCount; s < 2; s++)
            {
                _sparkleSlots[s].Clear();
                _bubbleSlots[s].Clear();
                _sparkleInterest[s].Reset();
                _bubbleInterest[s].Reset();
                // A ship that comes back later must not be held up by the interval counted from
                // its old tick.
                _hasBubbleTick[s] = false;
            }
        }
    }

    /// <summary>
    /// Sets how many bubbles may be shown and how many ticks lie between refreshes. A budget above
    /// 4096 is cut to it, so 6000 becomes 4096; values below 1 throw.
    /// </summary>
    public void SetAirBubblePresentationPolicy(int requestedBudget, int presentationIntervalTicks)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(requestedBudget, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(presentationIntervalTicks, 1);
        int budget = Math.Min(requestedBudget, AirBubblePresentationBudget);
        // The comparison uses the capped budget, so a caller may repeat the same request each
        // frame without restarting the interval below.
        if (budget == _airBubblePresentationBudget && presentationIntervalTicks == _airBubblePresentationIntervalTicks)
        {
            return;
        }

        _airBubblePresentationBudget = budget;
        _airBubblePresentationIntervalTicks = presentationIntervalTicks;
        // Forgetting the ticks lets the new policy take effect at the next update that the
        // interest tracker allows, instead of after the old interval.
        Array.Clear(_hasBubbleTick);
    }

    public int EffectiveAirBubblePresentationBudget => _airBubblePresentationBudget;

    /// <summary>Simulation ticks between two air-bubble presentations in force.</summary>
    public int EffectiveAirBubblePresentationIntervalTicks => _airBubblePresentationIntervalTicks;

    /// <summary>
    /// Picks the plane range of the particle's own ship; with the wrong range its planes would be
    /// placed against the other ship's depth.
    /// </summary>
    private float Depth(uint ship, float planeId, int layer) =>
        DivuvoWorldRenderProfile.CalculateShipWorldDepth(ship, _shipCount, planeId, layer, ship == 0 ? _primaryMaxMaxPlaneId : _secondaryMaxMaxPlaneId);

    /// <summary>Head, tail and side offset of a sparkle's streak along its velocity.</summary>
    public static (Vector2 Head, Vector2 Tail, Vector2 Side) SparkStreak(in SparkleRenderSpec s)
    {
        // Example: position (0, 0) and velocity (0, 100) give length 3, head (0, 0.15), tail (0,
        // −2.85) and side (−0.525, 0). The position thus lies just behind the head.
        var v = new Vector2(s.VelocityX, s.VelocityY);
        float speed = v.Length();
        // A spark almost at rest has no usable direction, and dividing by its speed could give
        // NaN, so it points straight up.
        Vector2 d = speed > 0.0001f ? v / speed : new Vector2(0f, 1f);
        float length = MathF.Max(speed * StreakLengthPerSpeed, StreakShortestMetres);
        Vector2 head = new Vector2(s.PositionX, s.PositionY) + d * (length * StreakHeadLead);
        Vector2 tail = head - d * length;
        Vector2 side = new Vector2(-d.Y, d.X) * (length * StreakThinness * 0.5f);
        return (head, tail, side);
    }

    /// <summary>A sparkle's colour: from hot when new to cool when spent, green and blue cooling faster than red; alpha the progress.</summary>
    public static Vector4 SparkColour(float progress, Vector4 hot, Vector4 cool)
    {
        // With hot white and cool red, progress 0.5 gives t = 0.5, t² = 0.25 and t⁸ ≈ 0.004, so
        // the colour is (1, 0.25, 0.004, 0.5): blue is gone long before green.
        float p = Math.Clamp(progress, 0f, 1f), t = 1f - p;
        float t2 = t * t, t8 = t2 * t2 * t2 * t2;
        return new Vector4(cool.X + (hot.X - cool.X) * t, cool.Y + (hot.Y - cool.Y) * t2, cool.Z + (hot.Z - cool.Z) * t8, p);
    }

    /// <summary>One frame of the snapshot's sparkles.</summary>
    public void UpdateSparkles(ulong sessionId, ulong expectedSessionId, SparkleRenderSpec[]? sparkles, uint count,
        in DivuvoPresentationInterestViewport viewport)
    {
        // Checked before any state is touched, so a refused snapshot leaves the previous picture
        // standing. A count of 0 is valid and leads to ships without content.
        if (sessionId == 0 || _disposed || sparkles is null || sessionId != expectedSessionId || count > SparkleCapacity || sparkles.Length < count)
        {
            throw new InvalidOperationException(SparkleRejected);
        }

        _sparkleBounds[0].Reset();
        _sparkleBounds[1].Reset();
        // First of two passes. The tracker needs the extent of a ship's whole set before deciding,
        // and checking the ids here lets the second pass index by ShipId directly.
        for (int i = 0; i < count; i++)
        {
            ref readonly SparkleRenderSpec s = ref sparkles[i];
            if (s.ShipId >= _shipCount)
            {
                throw new InvalidOperationException("Sparkle snapshot references an inactive ShipId");
            }

            if (_sparkleSlots[s.ShipId].ShipId != s.ShipId)
            {
                throw new InvalidOperationException("Sparkle ship-slot ownership is incoherent");
            }

            (Vector2 head, Vector2 tail, Vector2 side) = SparkStreak(s);
            // Half the streak's width. Growing both end points by it makes the bounds cover the
            // four corners whatever the direction.
            float r = side.Length();
            _sparkleBounds[s.ShipId].Encapsulate(head.X, head.Y, r);
            _sparkleBounds[s.ShipId].Encapsulate(tail.X, tail.Y, r);
        }

        bool any = false;
        for (uint ship = 0; ship < 2; ship++)
        {
            // An absent ship is evaluated too, as one without content, so its tracker and flags do
            // not keep an earlier frame's answer.
            bool content = ship < _shipCount && _sparkleBounds[ship].HasValue;
            DivuvoPresentationInterestDecision d = _sparkleInterest[ship].Evaluate(viewport, Rect(_sparkleBounds[ship]), content, forceHot: false);
            _refreshSlot[ship] = d.ShouldRefresh;
            _renderSlot[ship] = d.ShouldRender;
            any |= d.ShouldRefresh;
        }

        // Nothing to redraw: meshes and active count stay as they are, and just the byte counters
        // fall to 0.
        if (!any)
        {
            SparkleDynamicUploadBytes = 0;
            _sparkleSlots[0].DynamicUploadBytes = _sparkleSlots[1].DynamicUploadBytes = 0;
            return;
        }

        for (uint ship = 0; ship < 2; ship++)
        {
            if (_refreshSlot[ship])
            {
                // WriteQuad appends at this count, so without the reset new streaks would follow
                // the last refresh's. Slots not being refreshed keep theirs.
                _sparkleSlots[ship].PendingParticleCount = 0;
            }
        }

        if (_sparkleMaterial is not null)
        {
            // Read once per refresh, so a changed material colour shows on the next refresh;
            // streaks already uploaded keep the old one.
            _sparkHot = _sparkleMaterial.GetVector("_SparkHot");
            _sparkCool = _sparkleMaterial.GetVector("_SparkCool");
        }

        for (int i = 0; i < count; i++)
        {
            ref readonly SparkleRenderSpec s = ref sparkles[i];
            // A ship that refreshes but is not rendered is skipped as well, which leaves its
            // pending count at 0 and makes Commit empty it.
            if (!_refreshSlot[s.ShipId] || !_renderSlot[s.ShipId])
            {
                continue;
            }

            ParticleSlot slot = _sparkleSlots[s.ShipId];
            // The mesh buffers hold exactly this many quads, so the check has to come before
            // WriteQuad.
            if (slot.PendingParticleCount >= SparkleSlotCapacity)
            {
                throw new InvalidOperationException("Sparkle ship-slot GPU capacity is smaller than the native maximum");
            }

            if (slot.ShipId != s.ShipId)
            {
                throw new InvalidOperationException("Sparkle renderer cannot mix ShipId ownership");
            }

            (Vector2 head, Vector2 tail, Vector2 side) = SparkStreak(s);
            float z = Depth(s.ShipId, s.PlaneId, 5);
            // The corners go round the outline, because the indices join them as 0-1-2 and 0-2-3;
            // swapping two of them would fold the quad.
            slot.WriteQuad(new Vector3(head - side, z), new Vector3(head + side, z), new Vector3(tail + side, z), new Vector3(tail - side, z),
                SparkColour(s.Progress, _sparkHot, _sparkCool));
        }

        (ActiveSparkleCount, SparkleDynamicUploadBytes) = Commit(_sparkleSlots, _sparkleBounds);
    }

    /// <summary>
    /// Uploads the slots flagged for refresh and totals both. An untouched slot still adds its
    /// active particles, which remain visible, but adds no bytes.
    /// </summary>
    private (int Active, int Bytes) Commit(ParticleSlot[] slots, DivuvoPresentationBounds[] bounds)
    {
        int active = 0, bytes = 0;
        for (uint ship = 0; ship < 2; ship++)
        {
            ParticleSlot slot = slots[ship];
            if (_refreshSlot[ship])
            {
                slot.Upload(bounds[ship]);
            }
            else
            {
                slot.DynamicUploadBytes = 0;
            }

            active = checked(active + slot.ActiveParticleCount);
            bytes = checked(bytes + slot.DynamicUploadBytes);
        }

        return (active, bytes);
    }

    /// <summary>How many of a source to show under a budget.</summary>
    public static int ResolveBoundedPresentationCount(int sourceCount, int presentationBudget)
    {
        // Zero sources are fine and give 0; a budget below 1 is a caller's error. For example 5000
        // under a budget of 4096 gives 4096, and 300 gives 300.
        if (sourceCount < 0 || presentationBudget < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(sourceCount));
        }

        return Math.Min(sourceCount, presentationBudget);
    }

    /// <summary>A budget split over two ships by their shares, each ship with any keeping at least one.</summary>
    public static (int Ship0, int Ship1) ResolveTwoShipPresentationCounts(int ship0SourceCount, int ship1SourceCount, int presentationCount)
    {
        // The share must not exceed the sources. The callers' later even selection depends on it,
        // as no ship may be asked for more bubbles than it has.
        if (ship0SourceCount < 0 || ship1SourceCount < 0 || presentationCount < 0 || checked(ship0SourceCount + ship1SourceCount) < presentationCount)
        {
            throw new ArgumentOutOfRangeException(nameof(presentationCount));
        }

        int total = ship0SourceCount + ship1SourceCount;
        if (total == presentationCount)
        {
            return (ship0SourceCount, ship1SourceCount);
        }

        // Ships without bubbles are settled here, since the clamp further down would hand them one
        // place they cannot fill.
        if (ship0SourceCount == 0)
        {
            return (0, presentationCount);
        }

        if (ship1SourceCount == 0)
        {
            return (presentationCount, 0);
        }

        if (presentationCount < 2)
        {
            // One place for two ships: it goes to the ship with more (a budget of one must not stop the game).
            return ship0SourceCount >= ship1SourceCount ? (presentationCount, 0) : (0, presentationCount);
        }

        // Rounded down, then kept within 1 and count − 1 so both ships stay visible: sources 1 and
        // 9999 with 100 places give 0, raised to 1, hence (1, 99). The long product avoids int
        // overflow.
        int a = (int)Math.Clamp((long)ship0SourceCount * presentationCount / total, 1, presentationCount - 1);
        return (a, presentationCount - a);
    }

    /// <summary>The source index of the k-th of n evenly spaced samples of N: the middle of the k-th of n equal runs.</summary>
    public static int SelectEvenlySpacedSourceIndex(int sourceCount, int sampleCount, int sampleIndex)
    {
        if (sampleIndex < 0 || sampleIndex >= sampleCount || sampleCount < 1 || sampleCount > sourceCount)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleIndex));
        }

        // For 10 sources and 4 samples this gives 10/8, 30/8, 50/8 and 70/8, that is 1, 3, 6 and
        // 8. Because samples never outnumber sources, the indices rise strictly, which lets the
        // full-stream path choose in a single pass.
        return sampleCount == sourceCount ? sampleIndex : (int)((ulong)sourceCount * (ulong)(2 * sampleIndex + 1) / (ulong)(2 * sampleCount));
    }

    /// <summary>
    /// The backwards-tick test must precede the subtraction, which would wrap on unsigned values.
    /// Fewer targets, or the first bubbles after none, refresh at once; a mere increase waits. With
    /// interval 3 and last tick 100, tick 102 waits and 103 refreshes.
    /// </summary>
    public static bool ShouldRefreshAirBubblePresentation(bool hasPresentationTick, ulong lastPresentationTick, ulong completedTick,
        int presentationIntervalTicks, int activePresentationCount, int targetPresentationCount) =>
        !hasPresentationTick || completedTick < lastPresentationTick || targetPresentationCount < activePresentationCount
        || (activePresentationCount == 0 && targetPresentationCount >= 1)
        || completedTick - lastPresentationTick >= (ulong)Math.Max(1, presentationIntervalTicks);

    /// <summary>One frame of the session's bubbles: the library's selected copy when it offers one, else its full stream.</summary>
    internal void UpdateAirBubbles(IDivuvoSnapshotView session, ulong expectedSessionId, in DivuvoPresentationInterestViewport viewport, int surfaced)
    {
        if (session is null || _disposed || session.SessionId == 0 || session.SessionId != expectedSessionId)
        {
            throw new InvalidOperationException(BubblesRejected);
        }

        // Without a deferred presentation the bubbles are already in the full array, and the
        // overload below chooses among them.
        if (!session.HasDeferredAirBubblePresentation)
        {
            UpdateAirBubbles(session.SessionId, expectedSessionId, session.AirBubbleRenderSpecs, session.SnapshotInfo.AirBubbleCount,
                session.SnapshotInfo.Stamp.CompletedTick, viewport, surfaced);
            return;
        }

        // No bubble data is read in this state. The last uploaded bubbles stay visible and no tick
        // is recorded, so the interval keeps counting from the last real refresh.
        if (session.HasAsyncWork && !session.HasCachedFullAirBubbleStream)
        {
            AirBubbleDynamicUploadBytes = 0;
            _bubbleSlots[0].DynamicUploadBytes = _bubbleSlots[1].DynamicUploadBytes = 0;
            return;
        }

        AirBubblePresentationInfo info = session.AirBubblePresentationInfo;
        // The per-ship counts must add up to the snapshot's own count; otherwise the split and the
        // clipped count would rest on data from another state.
        int source = checked((int)(info.Ship0.SourceCount + info.Ship1.SourceCount));
        if (source != session.SnapshotInfo.AirBubbleCount || source > SparkleCapacity)
        {
            throw new InvalidOperationException("Sea-fizz metadata count differs from its snapshot");
        }

        _bubbleBounds[0].Reset();
        _bubbleBounds[1].Reset();
        ReadShipInfo(0, info.Ship0);
        ReadShipInfo(1, info.Ship1);
        if (!PrepareAirBubblePresentation(source, session.SnapshotInfo.Stamp.CompletedTick, viewport))
        {
            return;
        }

        // Both are 0 when the refreshing ships are merely being emptied. The copy is then skipped,
        // but the finish below still has to run to upload the empty lists.
        int r0 = Requested(0), r1 = Requested(1);
        if (r0 + r1 > 0)
        {
            uint copied = session.CopyAirBubblePresentation((uint)r0, (uint)r1);
            if (copied != r0 + r1)
            {
                throw new InvalidOperationException("Sea-fizz selected copy did not fill its requested budget");
            }

            AirBubbleRenderSpec[] selected = session.SelectedAirBubbleRenderSpecs;
            for (int i = 0; i < copied; i++)
            {
                AppendAirBubble(selected[i]);
            }

            // A refreshed slot started at 0 and must hold exactly its request. A slot not
            // refreshed is compared with itself and passes, yet a bubble wrongly sent there leaves
            // the other slot short, which this catches.
            if (_bubbleSlots[0].PendingParticleCount != (_refreshSlot[0] ? r0 : _bubbleSlots[0].PendingParticleCount)
                || _bubbleSlots[1].PendingParticleCount != (_refreshSlot[1] ? r1 : _bubbleSlots[1].PendingParticleCount))
            {
                throw new InvalidOperationException("Sea-fizz selected copy changed ship ownership");
            }
        }

        FinishAirBubblePresentation(source, surfaced);
    }

    /// <summary>
    /// Takes a ship's count and extent from the metadata, so interest can be judged before any
    /// bubble is copied. Without bounds the ship keeps the reset, empty ones and counts as having
    /// no content.
    /// </summary>
    private void ReadShipInfo(uint ship, in AirBubbleShipPresentationInfo info)
    {
        if (info.SourceCount != 0 && ship >= _shipCount)
        {
            throw new InvalidOperationException("Sea-fizz snapshot references an inactive ShipId");
        }

        _bubbleSourceCounts[ship] = (int)info.SourceCount;
        if (info.HasBounds != 0)
        {
            _bubbleBounds[ship] = DivuvoPresentationBounds.FromExtents(info.MinX, info.MinY, info.MaxX, info.MaxY);
        }
    }

    /// <summary>The full-stream path: an evenly spaced choice of each ship's bubbles within the budget.</summary>
    public void UpdateAirBubbles(ulong sessionId, ulong expectedSessionId, AirBubbleRenderSpec[]? bubbles, uint count, ulong completedTick,
        in DivuvoPresentationInterestViewport viewport, int surfaced)
    {
        if (sessionId == 0 || _disposed || bubbles is null || sessionId != expectedSessionId || count > SparkleCapacity || bubbles.Length < count)
        {
            throw new InvalidOperationException(BubblesRejected);
        }

        _bubbleBounds[0].Reset();
        _bubbleBounds[1].Reset();
        // Counted up in the loop below, so they must start from 0; the deferred path assigns them
        // instead.
        _bubbleSourceCounts[0] = _bubbleSourceCounts[1] = 0;
        for (int i = 0; i < count; i++)
        {
            ref readonly AirBubbleRenderSpec b = ref bubbles[i];
            if (b.ShipId >= _shipCount)
            {
                throw new InvalidOperationException("Sea-fizz snapshot references an inactive ShipId");
            }

            _bubbleSourceCounts[b.ShipId]++;
            // A corner lies √2 ≈ 1.4142 scales from the centre, so 1.415 covers it at any angle.
            // The absolute value keeps the radius positive for a negative scale.
            _bubbleBounds[b.ShipId].Encapsulate(b.PositionX, b.PositionY, MathF.Abs(b.Scale) * 1.415f);
        }

        if (!PrepareAirBubblePresentation((int)count, completedTick, viewport))
        {
            return;
        }

        int r0 = Requested(0), r1 = Requested(1);
        _bubbleSeen[0] = _bubbleSeen[1] = 0;
        _bubbleTaken[0] = _bubbleTaken[1] = 0;
        for (int i = 0; i < count; i++)
        {
            ref readonly AirBubbleRenderSpec b = ref bubbles[i];
            int ship = (int)b.ShipId;
            int requested = ship == 0 ? r0 : r1;
            int ordinal = _bubbleSeen[ship]++;
            // The first test guards the second, which throws once the sample index reaches the
            // request. A ship with 10 bubbles and 4 requested takes its 2nd, 4th, 7th and 9th
            // (ordinals 1, 3, 6, 8).
            if (_bubbleTaken[ship] < requested && ordinal == SelectEvenlySpacedSourceIndex(_bubbleSourceCounts[ship], requested, _bubbleTaken[ship]))
            {
                _bubbleTaken[ship]++;
                AppendAirBubble(b);
            }
        }

        if (_bubbleTaken[0] != r0 || _bubbleTaken[1] != r1)
        {
            throw new InvalidOperationException("Sea-fizz mobile LOD did not fill its deterministic budget");
        }

        FinishAirBubblePresentation((int)count, surfaced);
    }

    /// <summary>
    /// Zero for a ship that keeps its present mesh and for one being emptied; otherwise the target
    /// after thinning.
    /// </summary>
    private int Requested(uint ship) => _refreshSlot[ship] && _renderSlot[ship] ? _bubbleTargetCounts[ship] : 0;

    /// <summary>
    /// Sets each ship's target, flags and pending count, and returns whether a ship needs new data.
    /// False means the counters are already settled and the caller must stop.
    /// </summary>
    private bool PrepareAirBubblePresentation(int source, ulong completedTick, in DivuvoPresentationInterestViewport viewport)
    {
        // The budget is shared out before visibility is known, so a ship out of view does not pass
        // its places to the other one.
        int n = ResolveBoundedPresentationCount(source, _airBubblePresentationBudget);
        (_bubbleTargetCounts[0], _bubbleTargetCounts[1]) = ResolveTwoShipPresentationCounts(_bubbleSourceCounts[0], _bubbleSourceCounts[1], n);
        bool any = false;
        for (uint ship = 0; ship < 2; ship++)
        {
            bool content = _bubbleBounds[ship].HasValue && ship < _shipCount;
            DivuvoPresentationInterestDecision d = _bubbleInterest[ship].Evaluate(viewport, Rect(_bubbleBounds[ship]), content, forceHot: false);
            _renderSlot[ship] = d.ShouldRender;
            int target = _bubbleTargetCounts[ship];
            if (d.Zone == DivuvoPresentationInterestZone.Warm && target > 0)
            {
                // A warm ship shows a quarter, but at least one: 10 becomes 2, and 3 becomes 1
                // rather than 0.
                target = Math.Max(1, target / 4);
            }
            else if (!d.ShouldRender)
            {
                target = 0;
            }

            _bubbleTargetCounts[ship] = target;
            // The tracker must agree first. Then a ship to be hidden or one newly hot refreshes at
            // once, skipping the interval, while the rest follow the tick rule. It takes the
            // thinned target, so a drop to a quarter also counts as a reduction.
            _refreshSlot[ship] = d.ShouldRefresh && (!d.ShouldRender || (d.ZoneChanged && d.Zone == DivuvoPresentationInterestZone.Hot)
                || ShouldRefreshAirBubblePresentation(_hasBubbleTick[ship], _lastBubbleTick[ship], completedTick, _airBubblePresentationIntervalTicks,
                    _bubbleSlots[ship].ActiveParticleCount, target));
            if (_refreshSlot[ship])
            {
                _lastBubbleTick[ship] = completedTick;
                _hasBubbleTick[ship] = true;
                _bubbleSlots[ship].PendingParticleCount = 0;
                any = true;
            }
        }

        if (!any)
        {
            int drawn = _bubbleSlots[0].ActiveParticleCount + _bubbleSlots[1].ActiveParticleCount;
            // The source can change while the mesh stays, so this is worked out afresh. With 50
            // sources and 60 still drawn the result is 0, not −10.
            ClippedAirBubbleCount = source - Math.Min(source, drawn);
            AirBubbleDynamicUploadBytes = 0;
            _bubbleSlots[0].DynamicUploadBytes = _bubbleSlots[1].DynamicUploadBytes = 0;
        }

        return any;
    }

    /// <summary>
    /// Offers a chosen bubble to the ripples and appends its quad. Bubbles left out by the budget
    /// do not get here, so they raise no ripple candidates.
    /// </summary>
    private void AppendAirBubble(in AirBubbleRenderSpec b)
    {
        if (SeaLevelAt is { } sea && b.PositionY > RippleCandidateFloor)
        {
            float depth = sea(b.PositionX) - b.PositionY;
            // Depth is positive below the surface, so the band runs from 0.3 above to 0.8 below
            // it. A NaN sea level fails both comparisons and offers nothing.
            if (depth > -0.3f && depth < 0.8f)
            {
                Ripples.Offer(b.PositionX, depth, b.Scale);
                QaRippleCandidatesTotal++;
            }
        }

        if (b.ShipId >= _shipCount)
        {
            throw new InvalidOperationException("Sea-fizz snapshot references an inactive ShipId");
        }

        ParticleSlot slot = _bubbleSlots[b.ShipId];
        if (slot.PendingParticleCount >= AirBubbleSlotCapacity)
        {
            throw new InvalidOperationException("Sea-fizz ship-slot GPU capacity is smaller than the native maximum");
        }

        if (slot.ShipId != b.ShipId)
        {
            throw new InvalidOperationException("Sea-fizz renderer cannot mix ShipId ownership");
        }

        float z = Depth(b.ShipId, b.PlaneId, 7);
        var centre = new Vector3(b.PositionX, b.PositionY, z);
        if (_airBubbleVertexExpansion)
        {
            // The four vertices coincide; the static corner stream tells them apart, and angle and
            // scale travel in the colour for the shader to place them.
            slot.WriteQuad(centre, centre, centre, centre, new Vector4(b.Angle, b.Scale, 0f, b.Alpha));
            return;
        }

        // Same corner order as the static bubble corners and their texture coordinates; a
        // different order here would turn or mirror the picture.
        slot.WriteQuad(centre + Corner(b, -1f, -1f), centre + Corner(b, -1f, 1f), centre + Corner(b, 1f, 1f), centre + Corner(b, 1f, -1f),
            new Vector4(1f, 1f, 1f, b.Alpha));
    }

    private static Vector3 Corner(in AirBubbleRenderSpec b, float x, float y) => new(TransformAirBubbleOffset(b.Angle, b.Scale, new Vector2(x, y)), 0f);

    /// <summary>
    /// Commit comes first because the clipped count reads the active count it sets, and the ripples
    /// spawn after AppendAirBubble has made its offers.
    /// </summary>
    private void FinishAirBubblePresentation(int source, int surfaced)
    {
        (ActiveAirBubbleCount, AirBubbleDynamicUploadBytes) = Commit(_bubbleSlots, _bubbleBounds);
        Ripples.Spawn(surfaced, SeaLevelAt);
        ClippedAirBubbleCount = source - Math.Min(source, ActiveAirBubbleCount);
    }

    public void UpdateAirBubbleLighting(float liveAmbientGlow, Vector3 nightTint, Vector4 lampSpot)
    {
        // Checked in full before the first value is set, so a refused call leaves the old lighting
        // whole. The negated comparison demands a lamp value strictly above 0.
        if (_disposed || !float.IsFinite(liveAmbientGlow) || !float.IsFinite(nightTint.X) || !float.IsFinite(nightTint.Y) || !float.IsFinite(nightTint.Z)
            || !float.IsFinite(lampSpot.X) || !float.IsFinite(lampSpot.Y) || !float.IsFinite(lampSpot.Z) || !float.IsFinite(lampSpot.W) || !(lampSpot.Z > 0f))
        {
            throw new InvalidOperationException("Sea-fizz lighting rejected invalid source state");
        }

        _bubbleMaterial?.SetFloat("_PelwickDaylight", liveAmbientGlow);
        _bubbleMaterial?.SetVector("_PelwickNightTint", new Vector4(nightTint, 1f));
        _bubbleMaterial?.SetVector("_PelwickLampSpot", lampSpot);
        Ripples.SetLight(liveAmbientGlow, new Vector4(nightTint, 1f));
    }

    /// <summary>
    /// Empties the picture but keeps lists and meshes for reuse. The trackers and ticks are reset
    /// with it, so the next bubbles are not held back by an interval from before the clear.
    /// </summary>
    private void ClearParticleSlots()
    {
        foreach (ParticleSlot s in _sparkleSlots)
        {
            s.Clear();
        }

        foreach (ParticleSlot s in _bubbleSlots)
        {
            s.Clear();
        }

        ResetParticleInterest();
        ActiveSparkleCount = ActiveAirBubbleCount = ClippedAirBubbleCount = SparkleDynamicUploadBytes = AirBubbleDynamicUploadBytes = 0;
    }

    private void ResetParticleInterest()
    {
        for (int s = 0; s < 2; s++)
        {
            _sparkleInterest[s].Reset();
            _bubbleInterest[s].Reset();
            _hasBubbleTick[s] = false;
            _refreshSlot[s] = _renderSlot[s] = false;
        }
    }

    private void DisposeParticleSlots()
    {
        foreach (ParticleSlot s in _sparkleSlots)
        {
            s.Dispose();
        }

        foreach (ParticleSlot s in _bubbleSlots)
        {
            s.Dispose();
        }
    }

    /// <summary>
    /// Copied raw into stream 1, so the field order must match ConfigureMesh: texture coordinate
    /// first, then corner, 8 bytes each.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct StaticCorner
    {
        public Vector2 Uv;
        public Vector2 Corner;
    }

    /// <summary>One ship's fixed particle mesh: dynamic positions and colours, static corners, 32-bit indices. The first
    /// ship's is made at once; the second ship's with its first particle (about 3 MB for the sparkles, 1 MB for the fizz,
    /// that a game with one ship never needs).</summary>
    private sealed class ParticleSlot : IDisposable
    {
        /// <summary>
        /// Room for 256 particles, at four vertices each.
        /// </summary>
        private const int StartVertices = 1024;
        /// <summary>
        /// Null until Make runs, which is what IsMade reports; kept at the same length as the
        /// colours so one bounds check serves both.
        /// </summary>
        private Vector3[]? _positions;
        private Vector4[]? _colours;
        private Mesh? _mesh;
        private DivuvoPresenterObject? _view;
        private readonly int _capacity;
        private readonly Material? _material;
        private readonly string _name;
        private readonly string _meshName;
        private readonly int _sortingOrder;
        private readonly bool _bubbles;
        private readonly System.Drawing.RectangleF _uvRect;
        private bool _forcedOff;

        public ParticleSlot(uint shipId, int capacity, Material? material, string name, string meshName, int sortingOrder, bool bubbles,
            System.Drawing.RectangleF uvRect)
        {
            _meshName = meshName;
            _uvRect = uvRect;
            ShipId = shipId;
            _capacity = capacity;
            _material = material;
            _name = name;
            _sortingOrder = sortingOrder;
            _bubbles = bubbles;
            // Has to stay last, because Make reads the fields assigned above.
            if (shipId == 0)
            {
                Make();
            }
        }

        /// <summary>Whether the lists and the mesh exist.</summary>
        public bool IsMade => _positions is not null;

        /// <summary>
        /// Builds the lists and, given a material, the full-size mesh. A failure sets the lists
        /// back to null, so IsMade is false again and the next WriteQuad tries anew.
        /// </summary>
        private void Make()
        {
            int capacity = _capacity;
            bool bubbles = _bubbles;
            // The dynamic lists start small and double as a frame writes more (the mesh is made whole below): a calm sea
            // draws a few sparkles, and the lists at their most hold 1.75 MB for the sparkles, 0.44 for the fizz.
            _positions = new Vector3[Math.Min(capacity * 4, StartVertices)];
            _colours = new Vector4[_positions.Length];
            // Without a material the lists alone suffice: particles are still written and counted,
            // and Upload skips the mesh.
            if (_material is not { } material)
            {
                return;
            }

            var corners = new StaticCorner[capacity * 4];
            // Each order mirrors how its quads are written: bubbles go up the left side first,
            // while sparkles run across the head and back along the tail.
            ReadOnlySpan<Vector2> quad = bubbles ? [new(-1f, -1f), new(-1f, 1f), new(1f, 1f), new(1f, -1f)] : [new(-1f, -1f), new(1f, -1f), new(1f, 1f), new(-1f, 1f)];
            System.Drawing.RectangleF r = _uvRect;
            ReadOnlySpan<Vector2> uv = [new(r.X, r.Y), new(r.X, r.Y + r.Height), new(r.X + r.Width, r.Y + r.Height), new(r.X + r.Width, r.Y)];
            var indices = new uint[capacity * 6];
            for (int k = 0; k < capacity; k++)
            {
                for (int c = 0; c < 4; c++)
                {
                    corners[4 * k + c] = new StaticCorner { Uv = uv[c], Corner = quad[c] };
                }

                // Two triangles share the diagonal from the first to the third vertex: particle 2
                // owns vertices 8 to 11 and gets indices 8, 9, 10, 8, 10, 11.
                uint v = (uint)(4 * k);
                indices[6 * k] = v;
                indices[6 * k + 1] = v + 1;
                indices[6 * k + 2] = v + 2;
                indices[6 * k + 3] = v;
                indices[6 * k + 4] = v + 2;
                indices[6 * k + 5] = v + 3;
            }

            _mesh = new Mesh(_meshName);
            try
            {
                ConfigureMesh(_mesh, corners, indices, material);
            }
            catch
            {
                // Nothing half made is left behind: the mesh and its object go, and the caller hears why.
                if (_view is { } view)
                {
                    view.Dispose();
                }
                else
                {
                    _mesh?.Dispose();
                }

                _view = null;
                _mesh = null;
                _positions = null;
                _colours = null;
                throw;
            }
        }

        /// <summary>
        /// Splits the vertex over three streams, positions in 0, fixed corners in 1 and colours in
        /// 2, so a refresh can send the changing data without touching the corners. The stream
        /// numbers here must match those in Upload.
        /// </summary>
        private void ConfigureMesh(Mesh mesh, StaticCorner[] corners, uint[] indices, Material material)
        {
            int capacity = _capacity;
            _mesh = mesh;
            _mesh.SetVertexBufferParams(capacity * 4,
                new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
                new VertexAttributeDescriptor(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 2, 1),
                new VertexAttributeDescriptor(VertexAttribute.TexCoord1, VertexAttributeFormat.Float32, 2, 1),
                new VertexAttributeDescriptor(VertexAttribute.Color, VertexAttributeFormat.Float32, 4, 2));
            _mesh.SetVertexBufferData<StaticCorner>(corners, 0, 0, corners.Length, stream: 1);
            _mesh.SetIndexBufferParams(indices.Length, IndexFormat.UInt32);
            _mesh.SetIndexBufferData<uint>(indices, 0, 0, indices.Length);
            _mesh.SubMeshCount = 1;
            // An empty range, so nothing is drawn from the still unwritten positions before the
            // first Upload.
            _mesh.SetSubMesh(0, new SubMeshDescriptor(0, 0, 0, 0));
            _view = new DivuvoPresenterObject(_name, _mesh, material, _sortingOrder);
            // The flag may have been set before this mesh existed.
            _view.Renderer.ForceRenderingOff = _forcedOff;
        }

        public uint ShipId { get; }

        /// <summary>Kept from being drawn whatever it holds (also for a mesh made later).</summary>
        public bool ForcedOff
        {
            get => _forcedOff;
            set
            {
                _forcedOff = value;
                if (_view is not null)
                {
                    _view.Renderer.ForceRenderingOff = value;
                }
            }
        }

        public int ActiveParticleCount { get; private set; }

        /// <summary>
        /// The place of the next quad. Updates set it to 0 before a refresh and WriteQuad raises
        /// it; Upload reads it without resetting it.
        /// </summary>
        public int PendingParticleCount { get; set; }

        public int DynamicUploadBytes { get; set; }

        /// <summary>
        /// Counts uploads that held particles, including those of a slot without a mesh; Clear does
        /// not reset it.
        /// </summary>
        public ulong DynamicUploadCount { get; private set; }

        /// <summary>
        /// A view of the live list: a later refresh overwrites it or, if the list grows, leaves it
        /// on the old array. Read it before the next update. Empty before Make has run.
        /// </summary>
        public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, ActiveParticleCount * 4);

        public ReadOnlySpan<Vector4> Colours => _colours.AsSpan(0, ActiveParticleCount * 4);

        /// <summary>
        /// Appends one quad, making the lists on first use. The caller must have checked the
        /// pending count against the capacity, since the list does not grow past it.
        /// </summary>
        public void WriteQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector4 colour)
        {
            if (_positions is null)
            {
                Make();
            }

            int v = 4 * PendingParticleCount++;
            if (v + 4 > _positions!.Length)
            {
                // Doubles up to four vertices a particle: the 257th particle starts at vertex
                // 1024, needs 1028 and grows the list to 2048. Resizing keeps the quads already
                // written in this refresh.
                int length = (int)Math.Min(4L * _capacity, Math.Max(v + 4, 2L * _positions.Length));
                Array.Resize(ref _positions, length);
                Array.Resize(ref _colours, length);
            }

            _positions[v] = a;
            _positions[v + 1] = b;
            _positions[v + 2] = c;
            _positions[v + 3] = d;
            _colours![v] = _colours[v + 1] = _colours[v + 2] = _colours[v + 3] = colour;
        }

        /// <summary>
        /// Makes the pending particles the visible ones. With none, the draw range is emptied and
        /// the renderer switched off, which is how a ship leaving view disappears.
        /// </summary>
        public void Upload(in DivuvoPresentationBounds bounds)
        {
            int n = PendingParticleCount;
            if (n == 0)
            {
                DynamicUploadBytes = 0;
                if (ActiveParticleCount > 0)
                {
                    _mesh?.SetSubMesh(0, new SubMeshDescriptor(0, 0, 0, 0));
                    ActiveParticleCount = 0;
                }

                if (_view is not null)
                {
                    _view.Renderer.Enabled = false;
                }

                return;
            }

            if (_mesh is not null)
            {
                _mesh.SetVertexBufferData<Vector3>(_positions!, 0, 0, 4 * n, stream: 0);
                _mesh.SetVertexBufferData<Vector4>(_colours!, 0, 0, 4 * n, stream: 2);
                // Six indices and four vertices a particle: 10 particles draw 60 indices over 40
                // vertices, and whatever older data lies behind them in the buffers is not drawn.
                _mesh.SetSubMesh(0, new SubMeshDescriptor(0, 6 * n, 0, 4 * n));
                RectangleFBounds(bounds);
                _view!.Renderer.Enabled = true;
            }

            DynamicUploadCount++;
            // 112 bytes a particle, so 10 particles count as 1120; set even without a mesh.
            DynamicUploadBytes = 4 * n * DynamicVertexBytes;
            ActiveParticleCount = n;
        }

        /// <summary>
        /// Gives the mesh the ship's bounds as centre and half sizes. Width and height are held to
        /// at least 0.001 so a single point does not yield a flat box.
        /// </summary>
        private void RectangleFBounds(in DivuvoPresentationBounds bounds)
        {
            System.Drawing.RectangleF r = bounds.ToRect(0f);
            _mesh!.Bounds = bounds.HasValue
                ? new Bounds(new Vector3(r.X + r.Width / 2f, r.Y + r.Height / 2f, 0f), new Vector3(MathF.Max(r.Width, 0.001f) / 2f, MathF.Max(r.Height, 0.001f) / 2f, 5f))
                : default;
        }

        /// <summary>
        /// Hides the slot at once, outside the usual Upload, and keeps its lists and mesh for later
        /// particles.
        /// </summary>
        public void Clear()
        {
            ActiveParticleCount = 0;
            PendingParticleCount = 0;
            DynamicUploadBytes = 0;
            _mesh?.SetSubMesh(0, new SubMeshDescriptor(0, 0, 0, 0));
            if (_view is not null)
            {
                _view.Renderer.Enabled = false;
            }
        }

        public void Dispose() => _view?.Dispose();

        public int Capacity => _capacity;
    }
}
