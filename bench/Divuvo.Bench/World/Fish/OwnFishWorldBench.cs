/*
 * Times three parts of the fish simulation on one shared world: a fixed step, the writing of
 * render columns, and the rebuilding of the debris field. Setup parses the species tables, fills
 * the stimuli, resets the world and runs 300 steps, so timing starts from a school already in
 * motion. Step moves the clock that Advance is given, and WriteRenderData reads whatever state the
 * last step left.
 */
using BenchmarkDotNet.Attributes;
using Divuvo.World.Fish;

namespace Divuvo.Bench.World.Fish;

/// <summary>Cost of one fixed fish step with 256 fish in a sea with a hull and debris, and of
/// writing the renderer's data columns for them.</summary>
[MemoryDiagnoser]
public class OwnFishWorldBench
{
    private OwnFishWorld _world = null!;
    private OwnFishStimuli _stimuli = null!;
    private OwnFishRenderData _render = null!;
    private double _clock;

    [GlobalSetup]
    public void Setup()
    {
        string resources = Path.Combine(AppContext.BaseDirectory, "Resources", "Fish");
        OwnFishSpeciesTable table = OwnFishSpeciesTable.Parse(
            File.ReadAllText(Path.Combine(resources, "own_fish_species.json")),
            File.ReadAllText(Path.Combine(resources, "fish_catalog.json")));
        _world = new OwnFishWorld(table, 256);
        _stimuli = new OwnFishStimuli();
        for (int i = 0; i < _stimuli.Samples; i++)
        {
            _stimuli.Floor[i] = -45f;
        }

        _stimuli.Hulls[0] = new OwnFishHull(-25f, -6f, 25f, 8f, 0.4f, 0f, false);
        _stimuli.HullCount = 1;
        // A field of sinking debris the fish must swim around.
        _stimuli.Obstacles.BeginBuild(0.2f);
        for (int k = 0; k < 4096; k++)
        {
            // A grid of 64 columns by 64 rows: k = 4095 lands at x = 17.8, y = -35.2, still above
            // the floor at -45.
            _stimuli.Obstacles.AddPoint(-20f + (k % 64) * 0.6f, -10f - (k / 64) * 0.4f, 0.3f, -0.8f);
        }

        _stimuli.Obstacles.EndBuild();
        _world.Reset(17, 256);
        _render = new OwnFishRenderData(table, 256);
        _world.Advance(0, _stimuli);
        for (int k = 0; k < 300; k++)
        {
            Step();
        }
    }

    [Benchmark]
    public void Step()
    {
        // The clock carries over between calls, so each call asks for one further StepSeconds.
        _clock += OwnFishWorld.StepSeconds;
        _world.Advance(_clock, _stimuli);
    }

    [Benchmark]
    public void WriteRenderData() => _render.Write(_world, 1f);

    [Benchmark]
    public void RebuildObstacleField()
    {
        _stimuli.Obstacles.BeginBuild(0.2f);
        for (int k = 0; k < 4096; k++)
        {
            _stimuli.Obstacles.AddPoint(-20f + (k % 64) * 0.6f, -10f - (k / 64) * 0.4f, 0.3f, -0.8f);
        }

        _stimuli.Obstacles.EndBuild();
    }
}
