/*
 * Scatters the star field once at construction, drawing from the shared _random before the clouds
 * do, so a change in the number of draws here also changes the clouds.
 */
using PelwickNative.Simulation.Streams;
using static PelwickNative.Simulation.SimulationConstants;

namespace PelwickNative.Simulation;

public sealed partial class WorldState
{
    private readonly StarSpec[] _stars = new StarSpec[StarCount];

    /// <summary>The locked star field; fixed for the session.</summary>
    public ReadOnlySpan<StarSpec> Stars => _stars;
    public ulong StarHash { get; private set; }

    private void CreateStars()
    {
        for (int i = 0; i < StarCount; i++)
        {
            float x = _random.Range(-1f, 1f), y = _random.Range(-1f, 1f);
            // Many faint stars, few bright ones.
            float b = _random.NextFloat();
            // Cubing pulls most draws down: b = 0.5 gives about 0.26, and only b near 1 approaches
            // full brightness.
            _stars[i] = new StarSpec { NdcX = x, NdcY = y, Brightness = 0.15f + 0.85f * b * b * b };
        }
        StarHash = Fnv1a.Hash<StarSpec>(_stars);
    }
}
