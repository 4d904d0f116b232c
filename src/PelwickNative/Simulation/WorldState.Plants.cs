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
            xs[i] = random.Range(-WorldSpanX * 0.5f + 2f, WorldSpanX * 0.5f - 2f);
        xs.Sort();
        float m = _environment.SeaweedScale;
        float min = m * 0.7f, max = m * 1.5f;
        for (int i = 0; i < PlantCount; i++)
        {
            float x = xs[i];
            float bottom = floor.SiltHeight(x) - PlantRootDepth;
            float roomScale = (-PlantWaveMargin - bottom) / PlantTallestArt;
            float scale = random.Range(min, max);
            scale = roomScale >= min ? MathF.Min(scale, roomScale) : 0f;
            _plants[i] = new PlantSpec
            {
                SpeciesIndex = (uint)(i % PlantSpeciesCount),
                IsHorizontallyFlipped = random.NextFloat() < 0.5f ? 1u : 0u,
                CenterX = x,
                BottomY = bottom,
                Scale = scale,
                VariantSeed = random.NextFloat(),
            };
        }
        PlantStaticRevision++;
    }

    /// <summary>Keeps the surface height above each visible plant current.</summary>
    internal void UpdatePlantSurfaces(Ocean ocean, float left, float right)
    {
        for (int i = 0; i < PlantCount; i++)
        {
            // Every plant gets the real surface above it, in view or not: what the view shows must not change
            // the published plants.
            float x = _plants[i].CenterX;
            ocean.Ensure(x - Ocean.SampleSpacing, x + Ocean.SampleSpacing);
            _plants[i].OceanSurfaceY = ocean.Sample(x);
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
