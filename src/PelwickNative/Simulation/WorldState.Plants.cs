using PelwickNative.Simulation.Streams;
using static PelwickNative.Simulation.SimulationConstants;

namespace PelwickNative.Simulation;

public sealed partial class WorldState
{
    private const float PlantRootDepth = 0.12f;
    private const float PlantTallestArt = 4f;
    /// <summary>Plants keep their tops this far below the calm surface, m.</summary>
    private const float PlantWaveMargin = 3.05f;

    private readonly PlantSpec[] _plants = new PlantSpec[PlantCount];
    /// <summary>The size each plant was drawn at, before the room above it limits it.</summary>
    private readonly float[] _plantDrawnScale = new float[PlantCount];
    /// <summary>Each plant's x, m, as of <see cref="_plantCentresRevision"/>: the places the sea is made ready over.</summary>
    private readonly float[] _plantCentres = new float[PlantCount];
    private ulong _plantCentresRevision;
    private const float PlantSpanHalf = WorldSpanX * 0.5f - 2f;
    private PlantState _plantState;

    public ReadOnlySpan<PlantSpec> Plants => _plants;
    public ref readonly PlantState PlantState => ref _plantState;
    /// <summary>Rises when the plant layout changes; never 0.</summary>
    public ulong PlantStaticRevision { get; private set; }

    /// <summary>Scatters the plants over the floor, every species present, sorted by x; a plant that
    /// would reach into the waves is laid flat (scale 0).</summary>
    public void LayOutPlants(OceanFloor floor)
    {
        var random = new DeterministicRandom(0x9A1A7500UL);
        Span<float> xs = stackalloc float[PlantCount];
        for (int i = 0; i < PlantCount; i++)
        {
            xs[i] = random.Range(-PlantSpanHalf, PlantSpanHalf);
        }

        xs.Sort();
        float m = _environment.SeaweedScale;
        float min = m * 0.7f, max = m * 1.5f;
        for (int i = 0; i < PlantCount; i++)
        {
            float x = xs[i];
            _plantDrawnScale[i] = random.Range(min, max);
            _plants[i] = new PlantSpec
            {
                SpeciesIndex = (uint)(i % PlantSpeciesCount),
                IsHorizontallyFlipped = random.NextFloat() < 0.5f ? 1u : 0u,
                CenterX = x,
                VariantSeed = random.NextFloat(),
            };
            Root(ref _plants[i], _plantDrawnScale[i], floor, min);
        }
        PlantStaticRevision++;
    }

    /// <summary>Roots a plant in the silt under it; one that would reach into the waves is laid flat.</summary>
    private static void Root(ref PlantSpec plant, float drawnScale, OceanFloor floor, float min)
    {
        float bottom = floor.SiltHeight(plant.CenterX) - PlantRootDepth;
        float roomScale = (-PlantWaveMargin - bottom) / PlantTallestArt;
        plant.BottomY = bottom;
        plant.Scale = roomScale >= min ? MathF.Min(drawnScale, roomScale) : 0f;
    }

    /// <summary>The world moved by <paramref name="offsetX"/> m with its floor: the plants stay where they grow;
    /// those the span left behind grow again on the side it moved towards, on the floor there.</summary>
    internal void RecentrePlants(float offsetX, OceanFloor floor)
    {
        const float wrap = 2f * PlantSpanHalf;
        offsetX = (float)Math.IEEERemainder(offsetX, wrap);
        float min = _environment.SeaweedScale * 0.7f;
        for (int i = 0; i < PlantCount; i++)
        {
            ref PlantSpec p = ref _plants[i];
            float x = p.CenterX + offsetX;
            if (x > PlantSpanHalf)
            {
                x -= wrap;
            }
            else if (x < -PlantSpanHalf)
            {
                x += wrap;
            }

            p.CenterX = Math.Clamp(x, -PlantSpanHalf, PlantSpanHalf);
            Root(ref p, _plantDrawnScale[i], floor, min);
        }
        // Those that came round stand at the other end of the list: turn it so it runs by x again.
        int first = 0;
        while (first < PlantCount - 1 && _plants[first].CenterX <= _plants[first + 1].CenterX)
        {
            first++;
        }

        first++;
        if (first < PlantCount)
        {
            _plants.AsSpan(0, first).Reverse();
            _plants.AsSpan(first).Reverse();
            _plants.AsSpan().Reverse();
            _plantDrawnScale.AsSpan(0, first).Reverse();
            _plantDrawnScale.AsSpan(first).Reverse();
            _plantDrawnScale.AsSpan().Reverse();
        }
        PlantStaticRevision++;
    }

    /// <summary>Keeps the surface height above each visible plant current.</summary>
    internal void UpdatePlantSurfaces(Ocean ocean, float left, float right)
    {
        // Every plant gets the real surface above it, in view or not: what the view shows must not change the
        // published plants.
        if (_plantCentresRevision != PlantStaticRevision)
        {
            for (int i = 0; i < PlantCount; i++)
            {
                _plantCentres[i] = _plants[i].CenterX;
            }

            _plantCentresRevision = PlantStaticRevision;
        }

        ocean.EnsureAround(_plantCentres, Ocean.SampleSpacing, PlantStaticRevision);
        for (int i = 0; i < PlantCount; i++)
        {
            _plants[i].OceanSurfaceY = ocean.Sample(_plants[i].CenterX);
        }
    }

    private void UpdatePlantState()
    {
        float w = MathF.Abs(_wind.SteadySpeed) / 22f;
        _plantState = new PlantState
        {
            StructSize = 32,
            WorldClock = Clock,
            RotationAngle = w * 0.53999996f / (w + 1f) + 0.16f,
            CurrentSpaceVelocity = _wind.UndertowSpaceSpeed,
            CurrentTimeVelocity = _wind.UndertowTimeSpeed,
            WindHeading = _wind.SteadySpeed < 0f ? -1f : 1f,
        };
    }
}
