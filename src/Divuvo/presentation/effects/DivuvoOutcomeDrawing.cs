/*
 * Turns outcome events and tool command results into small textured quads, through three fixed
 * tables and a RingLayer for each. AddPulse and the Upsert methods only store an entry and mark
 * its mesh dirty; Update, given the completed tick, then retires expired entries, rewrites each
 * slot's quad and uploads the arrays. Slot i of a table is always quad i of its layer, so no
 * vertex memory is allocated after construction. RetireSmashGesture and the clearing methods
 * upload at once instead of waiting for Update. ToolSparks and Ripples are owned here and stepped
 * from the same tick.
 */
using System.Drawing;
using System.Numerics;
using Divuvo.Engine.Graphics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation.Effects;

/// <summary>
/// The drawing of the outcome presentation in a window: the feedback pulses (64), the hauler's pull rings (16) and
/// the smash rings (4) as quads aged by the completed tick; the simulation's sparkles as velocity streaks and its
/// air bubbles as textured quads, one fixed mesh per ship each, refreshed only when the ship's interest asks; the
/// tool sparks and the surface ripples. Every mesh is sized once.
/// </summary>
public sealed partial class DivuvoOutcomeDrawing : IDisposable
{
    public const int PulseCapacity = 64;
    public const int PulseLifetimeTicks = 22;
    public const float PulseBaseRadius = 14.4f;
    public const float PulseCountScaleMax = 1.6f;
    public const int PullRingCapacity = 16;
    public const int SmashRingCapacity = 4;
    public const string PulseShaderPath = "Shaders/DivuvoOutcomePulse";
    public const string PullRingShaderPath = "Shaders/Pelwick/PelwickGestureRing";
    public const string SmashRingShaderPath = "Shaders/Pelwick/PelwickSmashRing";

    private readonly Pulse[] _pulses = new Pulse[PulseCapacity];
    private readonly PullRing[] _pullRings = new PullRing[PullRingCapacity];
    private readonly SmashRing[] _smashRings = new SmashRing[SmashRingCapacity];
    private readonly RingLayer _pulseLayer;
    private readonly RingLayer _pullRingLayer;
    private readonly RingLayer _smashRingLayer;
    private int _nextPulse;
    /// <summary>
    /// Each layer has a pair of flags: dirty means the table changed since the last upload, active
    /// means the last upload held live entries. A layer is skipped only when both are false, so one
    /// more pass runs after the last entry expires and blanks its quad.
    /// </summary>
    private bool _pulseMeshDirty, _pulseMeshActive, _pullRingMeshDirty, _pullRingMeshActive, _smashRingMeshDirty, _smashRingMeshActive;
    /// <summary>
    /// High-water mark, not a list: after gesture 7 is retired, results for gestures 1 to 7 are all
    /// refused. This relies on gesture ids rising over a session.
    /// </summary>
    private ulong _latestRetiredSmashGestureId;
    private bool _disposed;

    /// <summary>
    /// EndTick is exclusive: the pulse is drawn while EndTick is greater than the completed tick.
    /// Radius is the value before the growth that UpdatePulses applies.
    /// </summary>
    public record struct Pulse(bool Active, ulong EventId, ulong StartTick, ulong EndTick, Vector2 Position, float Radius, Vector4 Color, float Seed);

    /// <summary>
    /// GestureId, SubjectShipId and SubjectElementIndex together identify a ring, so one gesture
    /// can hold a ring on several elements. Tick is the last completed tick at which it is still
    /// drawn.
    /// </summary>
    public record struct PullRing(bool Active, ulong ResultId, ulong GestureId, ulong Tick, uint SubjectShipId, uint SubjectElementIndex, Vector2 Position,
        Vector4 Color);

    public record struct SmashRing(bool Active, ulong ResultId, ulong GestureId, ulong Tick, Vector2 Position, float Radius, float ChargeFraction,
        Vector4 Color);

    /// <summary>With no shaders the tables are kept but nothing is drawn (tests of the rules). The bubble picture is
    /// the part <paramref name="airBubbleUvRect"/> of its texture (all of it when not given); the bubbles are placed
    /// by their shader unless <paramref name="useAirBubbleVertexExpansion"/> says false.</summary>
    public DivuvoOutcomeDrawing(ShaderRegistry? shaders, Texture2D? bubbleTexture = null, RectangleF? airBubbleUvRect = null,
        bool? useAirBubbleVertexExpansion = null)
    {
        // Both argument checks come before any layer is built, so a bad argument throws with no
        // mesh or view created yet.
        if (shaders is not null && bubbleTexture is null)
        {
            throw new ArgumentNullException("airBubbleSourceTexture");
        }

        RectangleF uvRect = airBubbleUvRect ?? new RectangleF(0f, 0f, 1f, 1f);
        if (!IsNormalizedUvRect(uvRect))
        {
            throw new ArgumentOutOfRangeException(nameof(airBubbleUvRect), "Sea-fizz texture UV must be finite and normalized");
        }

        _airBubbleUvRect = uvRect;
        _airBubbleVertexExpansion = useAirBubbleVertexExpansion ?? DefaultAirBubbleVertexExpansion;
        _pulseLayer = new RingLayer(shaders, PulseShaderPath, "API15 Bounded Outcome Pulse Mesh", PulseCapacity, 120, BlendMode.Additive);
        _pullRingLayer = new RingLayer(shaders, PullRingShaderPath, "Bounded Source Pull Ring Mesh", PullRingCapacity, 121, BlendMode.Alpha);
        _smashRingLayer = new RingLayer(shaders, SmashRingShaderPath, "API18 Bounded Smash Radius Ring Mesh", SmashRingCapacity, 122, BlendMode.Alpha);
        ToolSparks = new DivuvoToolSparks(shaders);
        Ripples = new DivuvoSurfaceRipples(shaders);
        CreateParticleSlots(shaders, bubbleTexture);
    }

    public DivuvoToolSparks ToolSparks { get; }

    public DivuvoSurfaceRipples Ripples { get; }

    /// <summary>
    /// Counts pulses replaced while their slot was still marked active, a sign that more than 64
    /// were added before UpdatePulses could free the slots.
    /// </summary>
    public ulong PulseOverwriteCount { get; private set; }

    public ulong PullRingOverwriteCount { get; private set; }

    public ulong SmashRingOverwriteCount { get; private set; }

    /// <summary>
    /// Refreshed by UpdatePulses and the clearing methods, so a pulse just added is not counted
    /// until the next update.
    /// </summary>
    public int ActivePulseCount { get; private set; }

    public int ActivePullRingCount { get; private set; }

    public int ActiveSmashRingCount { get; private set; }

    /// <summary>
    /// Copied to ToolSparks at each Update, so a new value takes effect at the next step.
    /// </summary>
    public float GravityShare { get; set; } = 1f;

    public ReadOnlySpan<Pulse> Pulses => _pulses;

    public ReadOnlySpan<SmashRing> SmashRings => _smashRings;

    public ReadOnlySpan<PullRing> PullRings => _pullRings;

    /// <summary>The pulse layer's quad corners (4 a slot) and texture coordinate 1 (seed, progress), as last written.</summary>
    public ReadOnlySpan<Vector3> PulseCorners => _pulseLayer.Vertices;

    public ReadOnlySpan<Vector2> PulseData => _pulseLayer.Data;

    public ReadOnlySpan<Vector4> SmashRingColours => _smashRingLayer.Colors;

    public void SetPixelSize(float pixel)
    {
        ToolSparks.PixelSize = pixel;
        Ripples.PixelSize = pixel;
    }

    /// <summary>
    /// Slots are taken in turn, without looking for a free one. As every pulse lives equally long,
    /// the next slot holds the one added longest ago: the 65th pulse since a clear lands in slot 0.
    /// </summary>
    public void AddPulse(in OutcomeEvent e, Vector4 colour)
    {
        int slot = _nextPulse;
        _nextPulse = (_nextPulse + 1) % PulseCapacity;
        if (_pulses[slot].Active)
        {
            PulseOverwriteCount++;
        }

        // The checked addition throws on overflow; a wrapped sum would give a tiny EndTick and the
        // pulse would be retired at its first update.
        ulong end = checked(e.Tick + PulseLifetimeTicks);
        // Grows with the square root of the count, capped at 1.6. A count of 0 or 1 gives 14.4, 2
        // gives about 20.4, and 3 or more gives 23.04.
        float radius = PulseBaseRadius * MathF.Min(MathF.Sqrt(MathF.Max(e.Count, 1u)), PulseCountScaleMax);
        // The seed is taken from the event id, so the same event gets the same seed each time. The
        // remainder keeps it between 0.5 and 996.5, for example 3.5 for event 1000.
        _pulses[slot] = new Pulse(true, e.EventId, e.Tick, end, new Vector2(e.WorldX, e.WorldY), radius, colour, e.EventId % 997 + 0.5f);
        _pulseMeshDirty = true;
    }

    /// <summary>
    /// Looks first for the ring with the same gesture, ship and element, and searches for a free
    /// slot only if there is none. Reversing the two searches would leave duplicate rings for one
    /// subject.
    /// </summary>
    public void UpsertPullRing(in ToolCommandResult r)
    {
        int slot = -1;
        for (int i = 0; i < PullRingCapacity && slot < 0; i++)
        {
            ref readonly PullRing p = ref _pullRings[i];
            if (p.Active && p.GestureId == r.GestureId && p.SubjectShipId == r.SubjectShipId && p.SubjectElementIndex == r.SubjectElementIndex)
            {
                slot = i;
            }
        }

        for (int i = 0; i < PullRingCapacity && slot < 0; i++)
        {
            if (!_pullRings[i].Active)
            {
                slot = i;
            }
        }

        if (slot < 0)
        {
            // With the table full, the victim is picked by result id and not by age: result 35
            // replaces slot 3, as 35 % 16 is 3.
            slot = (int)(r.ResultId % PullRingCapacity);
            PullRingOverwriteCount++;
        }

        // Scalar3 sets the strength of the red colour, limited to 0..1. Alpha stays 1, so a
        // strength of 0 gives black and the ring still counts as visible in Upload.
        float x = Math.Clamp(r.Scalar3, 0f, 1f);
        _pullRings[slot] = new PullRing(true, r.ResultId, r.GestureId, r.Tick, r.SubjectShipId, r.SubjectElementIndex, new Vector2(r.WorldX, r.WorldY),
            new Vector4(x, 0.1f * x, 0.1f * x, 1f));
        _pullRingMeshDirty = true;
    }

    public void UpsertSmashRing(in ToolCommandResult r)
    {
        // Drops results that arrive after their gesture was retired. The mark starts at 0, so
        // gesture id 0 is refused as well.
        if (r.GestureId <= _latestRetiredSmashGestureId)
        {
            return;
        }

        int slot = -1;
        for (int i = 0; i < SmashRingCapacity && slot < 0; i++)
        {
            if (_smashRings[i].Active && _smashRings[i].GestureId == r.GestureId)
            {
                slot = i;
            }
        }

        for (int i = 0; i < SmashRingCapacity && slot < 0; i++)
        {
            if (!_smashRings[i].Active)
            {
                slot = i;
            }
        }

        if (slot < 0)
        {
            slot = (int)(r.ResultId % SmashRingCapacity);
            SmashRingOverwriteCount++;
        }

        // Scalar1 is the charge fraction: from 1 upward the ring is green, and anything below,
        // even 0.99, is red. The colours are byte values divided by 255.
        Vector4 colour = r.Scalar1 >= 1f ? new Vector4(3f / 255f, 155f / 255f, 10f / 255f, 0.95f) : new Vector4(219f / 255f, 15f / 255f, 15f / 255f, 0.9f);
        // Scalar0 becomes the radius in world units, used as the quad's half side.
        _smashRings[slot] = new SmashRing(true, r.ResultId, r.GestureId, r.Tick, new Vector2(r.WorldX, r.WorldY), r.Scalar0, r.Scalar1, colour);
        _smashRingMeshDirty = true;
    }

    /// <summary>A smash gesture ended: its rings go and its late results never bring them back.</summary>
    public void RetireSmashGesture(ulong gestureId)
    {
        if (gestureId == 0)
        {
            return;
        }

        // Taking the maximum keeps the mark from falling when gestures are retired out of order.
        // It moves even if no ring of this gesture is active, since a result may still be on its
        // way.
        _latestRetiredSmashGestureId = Math.Max(_latestRetiredSmashGestureId, gestureId);
        bool retired = false;
        int remaining = 0;
        for (int i = 0; i < SmashRingCapacity; i++)
        {
            if (!_smashRings[i].Active)
            {
                continue;
            }

            if (_smashRings[i].GestureId == gestureId)
            {
                _smashRings[i].Active = false;
                _smashRingLayer.WriteInactive(i);
                retired = true;
            }
            else
            {
                remaining++;
            }
        }

        ActiveSmashRingCount = remaining;
        if (retired)
        {
            _smashRingLayer.Upload();
            _smashRingMeshDirty = false;
            // Clearing the dirty flag loses nothing: a ring stored but not yet written counts in
            // remaining, which keeps the layer active, so the next update writes it.
            _smashRingMeshActive = remaining > 0;
        }
    }

    /// <summary>The per-frame step on the completed tick: rings and pulses age, sparks, ripples fly.</summary>
    public void Update(ulong completedTick)
    {
        if (_disposed)
        {
            return;
        }

        UpdatePulses(completedTick);
        UpdatePullRings(completedTick);
        UpdateSmashRings(completedTick);
        // Set before ToolSparks.Update so that this step already uses the current share.
        ToolSparks.GravityShare = GravityShare;
        // Sparks and ripples take a float clock of 64 ticks to the unit, so tick 96 is 1.5.
        float clock = completedTick / 64f;
        ToolSparks.Update(clock);
        Ripples.Update(clock);
    }

    public void UpdatePulses(ulong completedTick)
    {
        if (!_pulseMeshDirty && !_pulseMeshActive)
        {
            ActivePulseCount = 0;
            return;
        }

        int active = 0;
        for (int i = 0; i < PulseCapacity; i++)
        {
            // The reference matters: clearing Active below must change the array entry, not a copy
            // of the struct.
            ref Pulse p = ref _pulses[i];
            if (p.Active && p.EndTick > completedTick)
            {
                active++;
                // The subtraction is guarded because the ticks are unsigned: a pulse that starts
                // after the completed tick would wrap to a huge age, and gets progress 0 instead.
                // A pulse from tick 100 to 122 is at 0.5 on tick 111 and is retired on tick 122.
                float progress = Math.Clamp((completedTick >= p.StartTick ? completedTick - p.StartTick : 0ul) / (float)Math.Max(1ul, p.EndTick - p.StartTick),
                    0f, 1f);
                // Half the quad's side, growing from 0.9 to 1.15 times the radius over the pulse's
                // life. At half progress a radius of 14.4 gives 14.76.
                float h = (0.9f + 0.25f * progress) * p.Radius;
                _pulseLayer.WriteQuad(i, p.Position, h, h, -0.25f, p.Color, new Vector2(p.Seed, progress));
            }
            else
            {
                p.Active = false;
                _pulseLayer.WriteInactive(i);
            }
        }

        ActivePulseCount = active;
        _pulseLayer.Upload();
        _pulseMeshDirty = false;
        _pulseMeshActive = active > 0;
    }

    public void UpdatePullRings(ulong completedTick)
    {
        if (!_pullRingMeshDirty && !_pullRingMeshActive)
        {
            ActivePullRingCount = 0;
            return;
        }

        int active = 0;
        for (int i = 0; i < PullRingCapacity; i++)
        {
            ref PullRing r = ref _pullRings[i];
            // Pull rings have no lifetime of their own. One with tick 100 is drawn up to completed
            // tick 100 and goes at 101, unless another upsert has renewed its tick.
            if (r.Active && r.Tick >= completedTick)
            {
                active++;
                _pullRingLayer.WriteQuad(i, r.Position, 4f, 4f, -0.26f, r.Color, Vector2.Zero);
            }
            else
            {
                r.Active = false;
                _pullRingLayer.WriteInactive(i);
            }
        }

        ActivePullRingCount = active;
        _pullRingLayer.Upload();
        _pullRingMeshDirty = false;
        _pullRingMeshActive = active > 0;
    }

    public void UpdateSmashRings(ulong completedTick)
    {
        if (!_smashRingMeshDirty && !_smashRingMeshActive)
        {
            ActiveSmashRingCount = 0;
            return;
        }

        int active = 0;
        for (int i = 0; i < SmashRingCapacity; i++)
        {
            ref SmashRing r = ref _smashRings[i];
            // As with pull rings, a smash ring stays only while results keep renewing its tick, so
            // it can vanish before RetireSmashGesture is called.
            if (r.Active && r.Tick >= completedTick)
            {
                active++;
                _smashRingLayer.WriteQuad(i, r.Position, r.Radius, r.Radius, -0.27f, r.Color, Vector2.Zero);
            }
            else
            {
                r.Active = false;
                _smashRingLayer.WriteInactive(i);
            }
        }

        ActiveSmashRingCount = active;
        _smashRingLayer.Upload();
        _smashRingMeshDirty = false;
        _smashRingMeshActive = active > 0;
    }

    /// <summary>A new session: every table and mesh is emptied.</summary>
    public void Reset()
    {
        if (_disposed)
        {
            return;
        }

        ClearShipTables();
        // A new session may count gestures from the start again. If the mark stayed at 40, its
        // gestures 1 to 40 would show no smash rings.
        _latestRetiredSmashGestureId = 0;
        ToolSparks.Clear();
        Ripples.Clear();
    }

    /// <summary>No ship is left in the world: every pulse, ring, sparkle and bubble goes at once (the sparks flying
    /// and the rings on the sea stay theirs to fade).</summary>
    public void ClearShipBoundState()
    {
        if (!_disposed)
        {
            ClearShipTables();
        }
    }

    /// <summary>
    /// Shared by Reset and ClearShipBoundState. It leaves the retired gesture mark alone, so after
    /// ClearShipBoundState late results of ended gestures are still refused.
    /// </summary>
    private void ClearShipTables()
    {
        Array.Clear(_pulses);
        Array.Clear(_pullRings);
        Array.Clear(_smashRings);
        _nextPulse = 0;
        ActivePulseCount = ActivePullRingCount = ActiveSmashRingCount = 0;
        _pulseLayer.Clear();
        _pullRingLayer.Clear();
        _smashRingLayer.Clear();
        _pulseMeshDirty = _pulseMeshActive = _pullRingMeshDirty = _pullRingMeshActive = _smashRingMeshDirty = _smashRingMeshActive = false;
        ClearParticleSlots();
    }

    /// <summary>
    /// Moves the stored positions when the world's horizontal origin shifts. The meshes keep the
    /// old places until the next Update, which the dirty flags force to rewrite them. Zero does
    /// nothing, and a NaN or infinite offset is ignored because it would spoil every stored
    /// position.
    /// </summary>
    public void RebaseHorizontally(float offsetX)
    {
        if (offsetX == 0f || !float.IsFinite(offsetX) || _disposed)
        {
            return;
        }

        var shift = new Vector2(offsetX, 0f);
        for (int i = 0; i < PulseCapacity; i++)
        {
            if (_pulses[i].Active)
            {
                _pulses[i].Position += shift;
                _pulseMeshDirty = true;
            }
        }

        for (int i = 0; i < PullRingCapacity; i++)
        {
            if (_pullRings[i].Active)
            {
                _pullRings[i].Position += shift;
                _pullRingMeshDirty = true;
            }
        }

        for (int i = 0; i < SmashRingCapacity; i++)
        {
            if (_smashRings[i].Active)
            {
                _smashRings[i].Position += shift;
                _smashRingMeshDirty = true;
            }
        }

        ResetParticleInterest();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        // Set first, so a second Dispose returns early and Update, Reset, ClearShipBoundState and
        // RebaseHorizontally do nothing from here on.
        _disposed = true;
        _pulseLayer.Dispose();
        _pullRingLayer.Dispose();
        _smashRingLayer.Dispose();
        ToolSparks.Dispose();
        Ripples.Dispose();
        DisposeParticleSlots();
    }

    private static RectangleF Rect(in DivuvoPresentationBounds bounds) => bounds.ToRect(0f);

    /// <summary>One layer of fixed quads: slot i uses vertices 4i..4i+3 with corner coordinates (0,0), (0,1), (1,1), (1,0).</summary>
    private sealed class RingLayer : IDisposable
    {
        private readonly Vector3[] _vertices;
        private readonly Vector2[] _uvs;
        private readonly Vector2[] _data;
        private readonly Vector4[] _colors;
        private readonly Mesh? _mesh;
        private readonly DivuvoPresenterObject? _view;

        public RingLayer(ShaderRegistry? shaders, string shaderPath, string name, int capacity, int sortingOrder, BlendMode blend)
        {
            _vertices = new Vector3[capacity * 4];
            _uvs = new Vector2[capacity * 4];
            _data = new Vector2[capacity * 4];
            _colors = new Vector4[capacity * 4];
            for (int q = 0; q < capacity; q++)
            {
                _uvs[4 * q] = new Vector2(0f, 0f);
                _uvs[4 * q + 1] = new Vector2(0f, 1f);
                _uvs[4 * q + 2] = new Vector2(1f, 1f);
                _uvs[4 * q + 3] = new Vector2(1f, 0f);
            }

            // Without shaders the arrays exist and are written as usual, but there is no mesh or
            // view, so the rules can be checked through the spans.
            if (shaders is null)
            {
                return;
            }

            Shader shader = shaders.TryLoad(shaderPath) ?? throw new InvalidOperationException("Missing API15 feedback shader: " + shaderPath);
            var material = new Material(shader) { Name = name + " Material", Blend = blend };
            _mesh = DivuvoQuadMesh.Create(name, capacity,
                new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
                new VertexAttributeDescriptor(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 2, 1),
                new VertexAttributeDescriptor(VertexAttribute.TexCoord1, VertexAttributeFormat.Float32, 2, 2),
                new VertexAttributeDescriptor(VertexAttribute.Color, VertexAttributeFormat.Float32, 4, 3));
            // The corner coordinates never change, so they are sent once here and Upload leaves
            // stream 1 out.
            _mesh.SetVertexBufferData<Vector2>(_uvs, 0, 0, _uvs.Length, stream: 1);
            // Two triangles, thus six indices, for each quad: 64 pulses make 384 indices over 256
            // vertices.
            _mesh.SetSubMesh(0, new SubMeshDescriptor(0, capacity * 6, 0, _vertices.Length));
            // Fixed once, since Upload moves vertices without recalculating the bounds.
            _mesh.Bounds = new Bounds(Vector3.Zero, new Vector3(20000f, 10000f, 5f));
            _view = new DivuvoPresenterObject(name, _mesh, material, sortingOrder);
        }

        public ReadOnlySpan<Vector3> Vertices => _vertices;

        public ReadOnlySpan<Vector2> Data => _data;

        public ReadOnlySpan<Vector4> Colors => _colors;

        /// <summary>
        /// Takes half sizes, so a radius of 10 makes a square 20 wide. The corners must keep the
        /// order of the texture coordinates set in the constructor, or the picture would be turned
        /// or mirrored. Nothing reaches the mesh until Upload.
        /// </summary>
        public void WriteQuad(int slot, Vector2 centre, float halfWidth, float halfHeight, float depth, Vector4 colour, Vector2 data)
        {
            int v = 4 * slot;
            _vertices[v] = new Vector3(centre.X - halfWidth, centre.Y - halfHeight, depth);
            _vertices[v + 1] = new Vector3(centre.X - halfWidth, centre.Y + halfHeight, depth);
            _vertices[v + 2] = new Vector3(centre.X + halfWidth, centre.Y + halfHeight, depth);
            _vertices[v + 3] = new Vector3(centre.X + halfWidth, centre.Y - halfHeight, depth);
            for (int k = 0; k < 4; k++)
            {
                _colors[v + k] = colour;
                _data[v + k] = data;
            }
        }

        /// <summary>
        /// Collapses the quad to a point with zero alpha, so it covers no pixels and does not keep
        /// the renderer on. Its data values are left as they were.
        /// </summary>
        public void WriteInactive(int slot)
        {
            int v = 4 * slot;
            for (int k = 0; k < 4; k++)
            {
                _vertices[v + k] = Vector3.Zero;
                _colors[v + k] = Vector4.Zero;
            }
        }

        public void Upload()
        {
            if (_mesh is null)
            {
                return;
            }

            _mesh.SetVertexBufferData<Vector3>(_vertices, 0, 0, _vertices.Length, stream: 0);
            _mesh.SetVertexBufferData<Vector2>(_data, 0, 0, _data.Length, stream: 2);
            _mesh.SetVertexBufferData<Vector4>(_colors, 0, 0, _colors.Length, stream: 3);
            // The renderer is on only if some vertex has alpha above 0, so an empty layer costs no
            // draw. The view is non-null here because the constructor creates it together with the
            // mesh.
            bool any = false;
            foreach (Vector4 c in _colors)
            {
                any |= c.W > 0f;
            }

            _view!.Renderer.Enabled = any;
        }

        /// <summary>
        /// The texture coordinates are not cleared: they are written only in the constructor and
        /// later quads still need them. The upload also turns the renderer off.
        /// </summary>
        public void Clear()
        {
            Array.Clear(_vertices);
            Array.Clear(_colors);
            Upload();
        }

        public void Dispose() => _view?.Dispose();
    }
}
