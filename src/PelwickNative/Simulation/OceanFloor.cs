using System.Buffers.Binary;
using PelwickNative.Simulation.Streams;

namespace PelwickNative.Simulation;

/// <summary>The sea floor: bedrock with a layer of silt on top, as <see cref="SimulationConstants.FloorSliceCount"/>
/// slices across the world. The bedrock is the library's default floor (level at the bed depth, with the hills of
/// <see cref="DefaultFloor"/>) raised by the start-up height map: sample i lifts it by 10 m per unit at node i, so the
/// bedrock lies bed depth − hills(x) − 10 × sample below the calm surface, and moving the bed depth moves the whole
/// floor.</summary>
/// <remarks>A sample must lie within ±<see cref="DefaultFloor.SampleLimit"/>. The tail of the height map holds up to
/// two tagged 8-byte records, each four tag bytes and a float32: "FLR1" the silt thickness in metres (0..100; without
/// it the silt is <see cref="DefaultSiltThickness"/> thick) and "GRV1" the world's gravity as a share of the sea's
/// (0.05..2; without it 1).
/// The sea has no edge: the height map is the floor under the first world span, and beyond it the floor's raise
/// above the bed runs on mirrored at its ends (so it never steps). When the world is recentred the slices follow the
/// world origin in whole samples (<see cref="Shift"/>): the floor under any place of the sea stays where it is.</remarks>
public sealed class OceanFloor
{
    public const float DefaultSiltThickness = 0.6f;
    private const float HalfSpan = SimulationConstants.WorldSpanX * 0.5f;

    /// <summary>Spacing of the samples (m); a recentre moves the world by whole samples.</summary>
    public const float SampleSpacing = SimulationConstants.WorldSpanX / SimulationConstants.FloorSliceCount;
    /// <summary>Height of the loaded floor above the bed depth at each node (m): the hills and the map's raise, the
    /// floor of the sea wherever it has not been reshaped.</summary>
    private readonly double[] _original = new double[SimulationConstants.FloorSampleCount];
    /// <summary>Height of the floor above the bed depth as it stands, reshaping included (m).</summary>
    private readonly double[] _raise = new double[SimulationConstants.FloorSampleCount];
    private readonly float[] _silt = new float[SimulationConstants.FloorSampleCount];
    private readonly FloorSlice[] _slices = new FloorSlice[SimulationConstants.FloorSliceCount];

    private OceanFloor() { }

    /// <summary>Revision of the floor; rises whenever its slices change; never 0.</summary>
    public ulong Revision { get; private set; }
    /// <summary>FNV-1a 64 of the slice bytes.</summary>
    public ulong Hash { get; private set; }
    public ReadOnlySpan<FloorSlice> Slices => _slices;
    public float SiltThickness { get; private set; }
    /// <summary>Gravity of the world as a share of the sea's (1 unless the map's gravity record says otherwise).</summary>
    public float GravityShare { get; private set; } = 1f;
    /// <summary>Highest silt anywhere, m.</summary>
    public float HighestSilt { get; private set; }

    public static OceanFloor FromHeightMap(ReadOnlySpan<byte> bytes)
    {
        const int n = SimulationConstants.FloorSampleCount;
        int tail = bytes.Length - 4 * n;
        if (bytes.Length < 4 * n || (tail != 0 && tail != 8 && tail != 16))
        {
            throw new StartupDataException($"Ocean-floor height map must hold {n} float32 samples ({4 * n} bytes) and a tail of 0, 8 or 16 bytes; got {bytes.Length} bytes");
        }

        float silt = DefaultSiltThickness;
        float gravity = 1f;
        for (int at = 4 * n; at < bytes.Length; at += 8)
        {
            ReadOnlySpan<byte> tag = bytes.Slice(at, 4);
            float value = BinaryPrimitives.ReadSingleLittleEndian(bytes.Slice(at + 4, 4));
            if (tag.SequenceEqual("FLR1"u8))
            {
                if (!float.IsFinite(value) || value < 0f || value > 100f)
                {
                    throw new StartupDataException($"Ocean-floor height map's floor record has a silt thickness of {value}, outside 0..100 m");
                }

                silt = value;
            }
            else if (tag.SequenceEqual("GRV1"u8))
            {
                if (!float.IsFinite(value) || value < 0.05f || value > 2f)
                {
                    throw new StartupDataException($"Ocean-floor height map's gravity record has a share of {value}, outside 0.05..2");
                }

                gravity = value;
            }
            else
            {
                throw new StartupDataException($"Ocean-floor height map has an unknown record at byte {at}");
            }
        }
        var floor = new OceanFloor { SiltThickness = silt, GravityShare = gravity };
        for (int i = 0; i < n; i++)
        {
            float h = BinaryPrimitives.ReadSingleLittleEndian(bytes.Slice(4 * i, 4));
            if (!float.IsFinite(h))
            {
                throw new StartupDataException($"Ocean-floor height map has a non-finite sample at index {i}");
            }

            if (h < -DefaultFloor.SampleLimit || h > DefaultFloor.SampleLimit)
            {
                throw new StartupDataException(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"Ocean-floor height map sample {i} is {h}, outside -110..110 (tens of metres above the default floor)"));
            }

            double raise = DefaultFloor.FloorHills(-HalfSpan + i * (double)SampleSpacing) + DefaultFloor.RaiseUnit * h;
            floor._raise[i] = raise;
            floor._original[i] = raise;
        }
        floor.Rebuild();
        return floor;
    }

    /// <summary>Silt height at world x, interpolated the way the game samples the slices.</summary>
    public float SiltHeight(float x)
    {
        float u = (x + HalfSpan) * (1f / SampleSpacing);
        if (u <= 0f)
        {
            return _silt[0];
        }

        if (u >= SimulationConstants.FloorSliceCount)
        {
            return _silt[SimulationConstants.FloorSliceCount];
        }

        int k = (int)u;
        if (k > SimulationConstants.FloorSliceCount - 1)
        {
            k = SimulationConstants.FloorSliceCount - 1;
        }

        ref readonly FloorSlice s = ref _slices[k];
        return s.SiltY1 + (u - k) * (s.SiltY2 - s.SiltY1);
    }

    /// <summary>Highest silt over [x0, x1], used to skip floor contact for ships far above it.</summary>
    public float MaxSiltIn(float x0, float x1)
    {
        int i0 = Math.Clamp((int)((x0 + HalfSpan) / SampleSpacing), 0, SimulationConstants.FloorSliceCount);
        int i1 = Math.Clamp((int)((x1 + HalfSpan) / SampleSpacing) + 1, 0, SimulationConstants.FloorSliceCount);
        float max = float.MinValue;
        for (int i = i0; i <= i1; i++)
        {
            max = MathF.Max(max, _silt[i]);
        }

        return max;
    }

    /// <summary>Raises or lowers the bedrock within a radius (m) by up to <paramref name="delta"/> metres.</summary>
    public void Reshape(float centreX, float radius, float delta)
    {
        if (!float.IsFinite(centreX) || !float.IsFinite(radius) || !float.IsFinite(delta) || radius <= 0f)
        {
            return;
        }

        float limit = SimulationConstants.WorldSpanY * 0.5f - 1f;
        for (int i = 0; i < SimulationConstants.FloorSampleCount; i++)
        {
            float d = MathF.Abs(-HalfSpan + i * SampleSpacing - centreX);
            if (d >= radius)
            {
                continue;
            }

            float w = 1f - d / radius;
            _raise[i] = Math.Clamp(BedrockAt(i) + delta * w * w * (3f - 2f * w), -limit, limit) + (double)_bedDepth;
        }
        Rebuild();
    }

    /// <summary>How many samples the world origin stands from where it started: sample i of the slices is
    /// sample i + <see cref="SampleOrigin"/> of the endless floor.</summary>
    public long SampleOrigin { get; private set; }

    /// <summary>The world moved by <paramref name="samples"/> × <see cref="SampleSpacing"/> metres (positive: to the
    /// right). The floor under every place keeps its height, reshaping included; what comes into the span is the
    /// loaded floor there.</summary>
    public void Shift(int samples)
    {
        if (samples == 0)
        {
            return;
        }

        const int n = SimulationConstants.FloorSampleCount;
        SampleOrigin -= samples;
        if (samples > 0)
        {
            int keep = Math.Max(0, n - samples);
            Array.Copy(_raise, 0, _raise, n - keep, keep);
            for (int i = 0; i < n - keep; i++)
            {
                _raise[i] = LoadedAt(SampleOrigin + i);
            }
        }
        else
        {
            int keep = Math.Max(0, n + samples);
            Array.Copy(_raise, n - keep, _raise, 0, keep);
            for (int i = keep; i < n; i++)
            {
                _raise[i] = LoadedAt(SampleOrigin + i);
            }
        }
        Rebuild();
    }

    /// <summary>The loaded floor's raise at sample j of the endless floor: the first span's, mirrored at each end.</summary>
    private double LoadedAt(long j)
    {
        const long period = 2L * (SimulationConstants.FloorSampleCount - 1);
        long r = ((j % period) + period) % period;
        return _original[r <= period / 2 ? r : period - r];
    }

    private float _bedDepth = PhysicalSettings.DefaultBedDepth;

    /// <summary>Depth of the default floor's level below the still surface (m).</summary>
    public float BedDepth => _bedDepth;

    /// <summary>Puts the default floor's level <paramref name="depth"/> metres below the still surface: the whole
    /// floor, hills, map and reshaping, moves with it (a negative depth lifts the level above the surface). The
    /// bedrock stays inside the world.</summary>
    /// <returns>Whether the floor changed.</returns>
    public bool SetBedDepth(float depth)
    {
        if (!float.IsFinite(depth) || depth == _bedDepth)
        {
            return false;
        }

        _bedDepth = depth;
        Rebuild();
        return true;
    }

    /// <summary>The bedrock at sample i as it stands, kept a metre inside the world.</summary>
    private float BedrockAt(int i)
    {
        const float limit = SimulationConstants.WorldSpanY * 0.5f - 1f;
        return Math.Clamp((float)(_raise[i] - _bedDepth), -limit, limit);
    }

    private void Rebuild()
    {
        float highest = float.MinValue;
        for (int i = 0; i < SimulationConstants.FloorSampleCount; i++)
        {
            _silt[i] = BedrockAt(i) + SiltThickness;
            highest = MathF.Max(highest, _silt[i]);
        }
        HighestSilt = highest;
        for (int i = 0; i < SimulationConstants.FloorSliceCount; i++)
        {
            // Both ends come from the shared samples, so neighbouring slices meet exactly.
            _slices[i] = new FloorSlice
            {
                X1 = -HalfSpan + i * SampleSpacing,
                SiltY1 = _silt[i],
                BedrockY1 = BedrockAt(i),
                X2 = -HalfSpan + (i + 1) * SampleSpacing,
                SiltY2 = _silt[i + 1],
                BedrockY2 = BedrockAt(i + 1),
            };
        }
        Hash = Fnv1a.Hash<FloorSlice>(_slices);
        Revision++;
    }
}
