/*
 * Turns the fish world's simulation arrays into the mesh and pixel data that the renderer uploads.
 * BuildStaticMesh gives the unchanging geometry, in which each vertex carries the number of the
 * data column it reads; particle columns follow the last fish column. Write then runs once per
 * frame: it moves to the next of four CPU buffers, interpolates poses into rows 0 to 2, refreshes
 * look rows 3 and 4 when that buffer holds an older look version, and fills the particle columns.
 * CurrentPixels, FishCount, DrawnIndexCount and ParticleLive describe the latest Write, so call
 * that first.
 */
namespace Divuvo.World.Fish;

/// <summary>The CPU half of the fish renderer: the static strip mesh and the per-frame data
/// columns (one column of five RGBA32F pixels per fish, then one per particle) that the fish
/// shader reads. Nothing is allocated after construction.</summary>
public sealed class OwnFishRenderData
{
    public const int Columns = 9;
    public const int Rows = 2;
    public const int VerticesPerFish = Columns * Rows;
    /// <summary>
    /// Nine vertex columns make eight segments of two triangles, so 8 × 6 = 48. A change to Columns
    /// must change this too.
    /// </summary>
    public const int IndicesPerFish = 48;
    /// <summary>
    /// Row 0 holds x, y, pitch and yaw; row 1 length, height, phase and amplitude; row 2 bend,
    /// roll, fade and depth; row 3 the atlas rectangle; row 4 tail start, tail flap, body wave and
    /// turn sign. A particle uses row 0 for x, y, size and kind, and row 1 for its age fraction.
    /// </summary>
    public const int DataRows = 5;
    public const int DataRing = 4;
    public const int ParticleSlots = OwnFishWorld.MaxParticles;
    public const int ParticleVertices = ParticleSlots * 4;
    public const int ParticleIndices = ParticleSlots * 6;

    private const float TwoPi = 6.2831855f;
    /// <summary>
    /// About 0.001 short of pi, so a yaw that has practically reached the half turn counts as
    /// finished in Write.
    /// </summary>
    private const float HalfTurn = 3.1405928f;

    private readonly OwnFishSpeciesTable _table;
    private readonly float[][] _ring;
    /// <summary>
    /// The look version each buffer last received. A mismatch with _lookVersion makes Write refresh
    /// that buffer's rows 3 and 4.
    /// </summary>
    private readonly int[] _ringLookVersion = new int[DataRing];
    private readonly float[] _lookRect;
    private readonly float[] _lookD4;
    private readonly byte[] _slotFrame;
    private readonly byte[] _slotSpecies;
    private bool _lookDirty = true;
    private int _lookVersion;
    /// <summary>
    /// Stays -1 until the first Write, which moves it to 0.
    /// </summary>
    private int _cursor = -1;

    public OwnFishRenderData(OwnFishSpeciesTable table, int capacity)
    {
        ArgumentNullException.ThrowIfNull(table);
        _table = table;
        Capacity = capacity;
        DataWidth = capacity + ParticleSlots;
        VertexCount = ParticleVertices + VerticesPerFish * capacity;
        IndexCount = ParticleIndices + IndicesPerFish * capacity;
        // Indices are stored as ushort, so in a larger mesh the casts in BuildStaticMesh would
        // wrap and join the wrong vertices.
        if (VertexCount > 65535)
        {
            throw new InvalidOperationException("Own fish mesh exceeds 16-bit indices");
        }

        _ring = new float[DataRing][];
        for (int r = 0; r < DataRing; r++)
        {
            _ring[r] = new float[DataWidth * DataRows * 4];
            // No version equals -1, as _lookVersion starts at 0, so each buffer receives its look
            // rows on first use.
            _ringLookVersion[r] = -1;
        }

        _lookRect = new float[capacity * 4];
        _lookD4 = new float[capacity * 4];
        _slotFrame = new byte[capacity];
        _slotSpecies = new byte[capacity];
        // The atlas has 14 frames, 0 to 13, so 255 marks a slot as unseen and its first fish
        // counts as a look change.
        Array.Fill(_slotFrame, (byte)255);
        Array.Fill(_slotSpecies, (byte)255);
    }

    public int Capacity { get; }
    public int DataWidth { get; }
    public int VertexCount { get; }
    public int IndexCount { get; }
    /// <summary>Fish written by the last <see cref="Write"/>.</summary>
    public int FishCount { get; private set; }
    public bool AnyLiveParticle { get; private set; }
    public float LastPresentationScale { get; private set; } = 1f;
    public int CurrentRingIndex => _cursor;
    /// <summary>Counts the frames in which some fish's look (atlas frame, species or turn) changed.</summary>
    public int LookVersion => _lookVersion;
    /// <summary>The pixels (RGBA32F, row-major, <see cref="DataWidth"/> × 5) written this frame.</summary>
    public float[] CurrentPixels => _ring[Math.Max(_cursor, 0)];

    /// <summary>Indices to draw this frame: every particle and the first fish.</summary>
    public int DrawnIndexCount => ParticleIndices + IndicesPerFish * FishCount;

    /// <summary>Positions (x, y, z) and slots (u, v) of the static mesh, and its 16-bit indices.</summary>
    public void BuildStaticMesh(float[] positions, float[] slots, ushort[] indices)
    {
        // Particles come first so that one index range starting at 0 covers all of them plus any
        // number of leading fish. Their slot is Capacity + p, the data column Write fills for
        // particle p, and the second slot value is 1 for particles and 0 for fish.
        for (int p = 0; p < ParticleSlots; p++)
        {
            int v = 4 * p;
            SetVertex(positions, slots, v, -1f, -1f, Capacity + p, 1f);
            SetVertex(positions, slots, v + 1, 1f, -1f, Capacity + p, 1f);
            SetVertex(positions, slots, v + 2, 1f, 1f, Capacity + p, 1f);
            SetVertex(positions, slots, v + 3, -1f, 1f, Capacity + p, 1f);
            int i = 6 * p;
            indices[i] = (ushort)v;
            indices[i + 1] = (ushort)(v + 1);
            indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = (ushort)v;
            indices[i + 4] = (ushort)(v + 2);
            indices[i + 5] = (ushort)(v + 3);
        }

        // Each fish is a unit strip: x runs from 0 to 1 in steps of 1/8 and y is ±0.5. Its real
        // size and place come from the data column.
        for (int f = 0; f < Capacity; f++)
        {
            int baseVertex = ParticleVertices + VerticesPerFish * f;
            for (int c = 0; c < Columns; c++)
            {
                SetVertex(positions, slots, baseVertex + 2 * c, c / 8f, -0.5f, f, 0f);
                SetVertex(positions, slots, baseVertex + 2 * c + 1, c / 8f, 0.5f, f, 0f);
            }

            int i = ParticleIndices + IndicesPerFish * f;
            for (int s = 0; s < Columns - 1; s++)
            {
                // Vertices d and d + 1 are the lower and upper ends of the segment's left edge, d
                // + 2 and d + 3 those of its right edge. The last segment, s = 7, ends at
                // baseVertex + 17.
                int d = baseVertex + 2 * s;
                indices[i++] = (ushort)d;
                indices[i++] = (ushort)(d + 1);
                indices[i++] = (ushort)(d + 2);
                indices[i++] = (ushort)(d + 2);
                indices[i++] = (ushort)(d + 1);
                indices[i++] = (ushort)(d + 3);
            }
        }
    }

    /// <summary>Writes this frame's fish and particles into the next texture of the ring.</summary>
    public void Write(OwnFishWorld world, float presentationScale)
    {
        _cursor = (_cursor + 1) % DataRing;
        float[] px = _ring[_cursor];
        // Fish beyond Capacity are left out. Columns from n to Capacity keep old values, which
        // DrawnIndexCount keeps out of the draw.
        int n = Math.Min(world.Count, Capacity);
        float alpha = world.Alpha;
        // A zero, negative, infinite or NaN scale falls back to 1.
        float scale = presentationScale > 0f && float.IsFinite(presentationScale) ? presentationScale : 1f;
        LastPresentationScale = scale;
        OwnFishSpeciesInfo[] species = _table.Species;
        bool lookChanged = false;

        for (int i = 0; i < n; i++)
        {
            OwnFishSpeciesInfo s = species[world.SpeciesIndex[i]];
            float x = Lerp(world.PrevX[i], world.X[i], alpha);
            float y = Lerp(world.PrevY[i], world.Y[i], alpha);
            float pitch = Lerp(world.PrevPitch[i], world.Pitch[i], alpha);
            float yaw = Lerp(world.PrevYaw[i], world.Yaw[i], alpha);
            float amp = Lerp(world.PrevAmp[i], world.Amp[i], alpha);
            float bend = Lerp(world.PrevBend[i], world.Bend[i], alpha);
            float roll = Lerp(world.PrevRoll[i], world.Roll[i], alpha);
            float fade = world.FishAwake[i] != 0 ? Lerp(world.PrevFade[i], world.Fade[i], alpha) : 0f;
            float current = world.Phase[i];
            // A phase below the previous one has wrapped. Going from PhaseWrap - 0.1 to 0.1, it is
            // lifted to PhaseWrap + 0.1, so halfway gives PhaseWrap instead of running backwards
            // to PhaseWrap / 2.
            if (current < world.PrevPhase[i])
            {
                current += OwnFishWorld.PhaseWrap;
            }

            float phase = Lerp(world.PrevPhase[i], current, alpha);
            // Keeps the fraction of a cycle: 3.25 becomes 0.25 × 2π, about 1.571.
            float phaseRadians = (phase - MathF.Floor(phase)) * TwoPi;
            float depth = MathF.Max(world.Depth[i], 0f);
            float size = scale * world.SizeScale[i];
            // A sleeping or fully faded fish keeps its column but gets length 0, which flattens
            // its strip.
            float drawnLength = fade > 0f ? size * s.DrawLength : 0f;
            float drawnHeight = size * s.DrawHeight;
            // The sign is 0 when the fish is at rest: yaw near 0 for Facing 1, near pi otherwise.
            // During a turn it is -1 towards 0 and 1 towards pi.
            float turnSign = world.Facing[i] == 1 ? (yaw > 0.001f ? -1f : 0f) : (yaw < HalfTurn ? 1f : 0f);

            Put(px, i, 0, x, y, pitch, yaw);
            Put(px, i, 1, drawnLength, drawnHeight, phaseRadians, amp);
            Put(px, i, 2, bend, roll, fade, depth);

            byte frame = world.Frame[i];
            byte speciesIndex = world.SpeciesIndex[i];
            // The look is rebuilt when frame, species or turn sign differs from what the slot last
            // held, so starting or ending a turn also raises the look version.
            if (_lookDirty || frame != _slotFrame[i] || speciesIndex != _slotSpecies[i] || _lookD4[4 * i + 3] != turnSign)
            {
                var uv = _table.Frames[frame].Uv;
                _lookRect[4 * i] = uv.X;
                _lookRect[4 * i + 1] = uv.Y;
                _lookRect[4 * i + 2] = uv.Z;
                _lookRect[4 * i + 3] = uv.W;
                _lookD4[4 * i] = s.TailStart;
                _lookD4[4 * i + 1] = s.TailFlapRadians;
                _lookD4[4 * i + 2] = s.BodyWave;
                _lookD4[4 * i + 3] = turnSign;
                _slotFrame[i] = frame;
                _slotSpecies[i] = speciesIndex;
                lookChanged = true;
            }
        }

        _lookDirty = false;
        if (lookChanged)
        {
            _lookVersion++;
        }

        // A look change reaches the other buffers as their turn comes: if version 5 appears while
        // buffer 2 is current, buffers 3, 0 and 1 pick it up over the next three frames.
        if (_ringLookVersion[_cursor] != _lookVersion)
        {
            for (int i = 0; i < n; i++)
            {
                Put(px, i, 3, _lookRect[4 * i], _lookRect[4 * i + 1], _lookRect[4 * i + 2], _lookRect[4 * i + 3]);
                Put(px, i, 4, _lookD4[4 * i], _lookD4[4 * i + 1], _lookD4[4 * i + 2], _lookD4[4 * i + 3]);
            }

            _ringLookVersion[_cursor] = _lookVersion;
        }

        bool anyLive = false;
        for (int p = 0; p < ParticleSlots; p++)
        {
            int column = Capacity + p;
            var kind = (OwnFishParticleKind)world.ParticleKind[p];
            // The slot is zeroed because this buffer may still hold a particle from four frames
            // ago, and ParticleLive reads the kind from row 0.
            if (kind == OwnFishParticleKind.None)
            {
                Put(px, column, 0, 0f, 0f, 0f, 0f);
                Put(px, column, 1, 0f, 0f, 0f, 0f);
                continue;
            }

            anyLive = true;
            float life = world.ParticleLife[p];
            // A particle without a positive lifetime counts as fully aged, which also avoids
            // dividing by zero.
            float ageFraction = life > 0f ? world.ParticleAge[p] / life : 1f;
            Put(px, column, 0,
                Lerp(world.ParticlePrevX[p], world.ParticleX[p], alpha),
                Lerp(world.ParticlePrevY[p], world.ParticleY[p], alpha),
                world.ParticleSize[p],
                (float)kind);
            Put(px, column, 1, ageFraction, 0f, 0f, 0f);
        }

        FishCount = n;
        AnyLiveParticle = anyLive;
    }

    /// <summary>Particle slot <paramref name="slot"/> was live in the last <see cref="Write"/> (its kind is not 0).</summary>
    public bool ParticleLive(int slot) => CurrentPixels[(Capacity + slot) * 4 + 3] != 0f;

    /// <summary>Reads one data pixel of the current texture (for tests and diagnostics).</summary>
    public (float X, float Y, float Z, float W) Pixel(int column, int row)
    {
        float[] px = CurrentPixels;
        int o = (row * DataWidth + column) * 4;
        return (px[o], px[o + 1], px[o + 2], px[o + 3]);
    }

    /// <summary>
    /// Pixels are row-major with four floats each: with DataWidth 100, column 3 of row 2 starts at
    /// (200 + 3) × 4 = 812.
    /// </summary>
    private void Put(float[] px, int column, int row, float a, float b, float c, float d)
    {
        int o = (row * DataWidth + column) * 4;
        px[o] = a;
        px[o + 1] = b;
        px[o + 2] = c;
        px[o + 3] = d;
    }

    private static void SetVertex(float[] positions, float[] slots, int v, float x, float y, float slot, float kind)
    {
        positions[3 * v] = x;
        positions[3 * v + 1] = y;
        positions[3 * v + 2] = 0f;
        slots[2 * v] = slot;
        slots[2 * v + 1] = kind;
    }

    /// <summary>
    /// Does not clamp t, so a value outside 0 to 1 extrapolates.
    /// </summary>
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
