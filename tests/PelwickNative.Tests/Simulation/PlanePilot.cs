using System.Numerics;
using Divuvo.Plane;
using PelwickNative.Materials;
using PelwickNative.Simulation;
using PelwickNative.Tests.Simulation;

namespace PelwickNative.Tests.Air;

/// <summary>A baked aircraft in a calm sea under the game's flight law, flown the way the game's pilot step flies it:
/// the body measured (centre, fuselage line from the tail's and the nose's tenth of the points, belly over the sea),
/// one law step per frame of ticks, the elevator and throttle orders sent back as controller values. The throw is a
/// hold that lifts the plane to its height and speed before letting it go, as the game's lift field and fling do.</summary>
internal sealed class PlanePilot : IDisposable
{
    public const int TicksPerFrame = 2;

    private readonly int[] _nose, _tail;
    private readonly int _elevator, _throttle;
    private Vector2[] _points = [];

    public SimulationCore Core { get; }

    public PlaneFlightLaw Law { get; } = new();

    public PlanePilot(string plane, PlaneFlightLaw.Profile profile, bool enginesInAir = true)
    {
        Assert.True(SimulationCore.TryCreate(21, Resource("NativeData/materials_structural.json"), Resource("NativeData/materials_electrical.json"),
            Resource("Plane/" + plane + ".bytes"), Resource("NativeData/default_ocean_floor_height_map.bytes"), out var core, out string error), error);
        Core = core!;
        Core.SetEnvironment(EnvironmentParameters.Calm with { SwellHeight = 0f, SteadyWind = 0f });
        Core.SetPhysics(PhysicalSettings.Default with { EnginesInAir = enginesInAir });
        Core.StepPreparation(64, finish: true);
        var electrical = Core.PrimaryShip.Electrical;
        _elevator = Find(electrical, ElectricalKind.Elevator);
        _throttle = Find(electrical, ElectricalKind.Throttle);
        Read();
        int n = _points.Length, k = Math.Max(3, n / 10);
        int[] byX = Enumerable.Range(0, n).OrderBy(i => _points[i].X).ToArray();
        _tail = byX[..k];
        _nose = byX[^k..];
        Law.P = profile;
        Law.Speed = profile.CruiseAir - 2.2f;
        Law.Reset(5);
    }

    private static int Find(ReadOnlySpan<ElectricalElement> elements, ElectricalKind kind)
    {
        for (int i = 0; i < elements.Length; i++)
        {
            if (elements[i].Kind == kind)
            {
                return i;
            }
        }

        throw new InvalidOperationException("the aircraft has no " + kind);
    }

    public static byte[] Resource(string relative)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Divuvo.slnx")))
        {
            dir = dir.Parent;
        }

        return File.ReadAllBytes(Path.Combine(dir!.FullName, "assets/Resources", relative));
    }

    private void Read()
    {
        var positions = Core.Published.Primary.Positions;
        if (_points.Length != positions.Length)
        {
            _points = new Vector2[positions.Length];
        }

        positions.CopyTo(_points);
    }

    public Vector2 Centre
    {
        get
        {
            Vector2 sum = Vector2.Zero;
            foreach (Vector2 p in _points)
            {
                sum += p;
            }

            return sum / _points.Length;
        }
    }

    private Vector2 Mean(int[] set)
    {
        Vector2 sum = Vector2.Zero;
        foreach (int i in set)
        {
            sum += _points[i];
        }

        return sum / set.Length;
    }

    public float Pitch
    {
        get
        {
            Vector2 d = Mean(_nose) - Mean(_tail);
            return MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        }
    }

    /// <summary>Holds the plane at the height and speed for some seconds, then lets it go level.</summary>
    public void Throw(float height, float speed, float seconds = 5f)
    {
        Vector2 last = Centre;
        for (int t = 0; t < seconds * 64; t++)
        {
            Vector2 c = Centre;
            Vector2 v = (c - last) * 64f;
            last = c;
            float ax = Math.Clamp(3f * (speed - v.X), -40f, 40f);
            float ay = Math.Clamp(1.5f * (height - c.Y) - 2.5f * v.Y, -30f, 30f) + 9.81f;
            Core.Enqueue(SimulationCommand.ForceField(c.X, c.Y, 500f, ax, ay));
            Core.Enqueue(SimulationCommand.SetControl(_throttle, 0.6f));
            Assert.True(Core.Step(1));
            Read();
        }
    }

    /// <summary>One frame: the ticks, then one law step with their time. A plane far out has the world recentred under
    /// it, as the game does, and the law's last place moves with it.</summary>
    public void Frame()
    {
        Assert.True(Core.Step(TicksPerFrame));
        Read();
        Vector2 c = Centre;
        if (MathF.Abs(c.X) > 500f)
        {
            int steps = -(int)MathF.Round(c.X / SimulationCore.RecentreStep);
            Assert.True(Core.RebaseAndPublish(steps));
            Law.Cx += steps * SimulationCore.RecentreStep;
            Read();
            c = Centre;
        }

        float low = float.MaxValue;
        foreach (Vector2 p in _points)
        {
            low = MathF.Min(low, p.Y);
        }

        var r = new PlaneFlightLaw.Readings
        {
            Dt = TicksPerFrame / 64f, Cx = c.X, Cy = c.Y, Pitch = Pitch, Belly = low,
            GustX = GustX, WindX = GustX + (Core.Published.Wind.CurrentX / 3.6f), MainShare = 1f,
            Storm = PlaneFlightLaw.Readings.StormOf(Core.Published.Storm.IsActive != 0, Core.Published.Storm.WindSpeed),
        };
        Law.Step(r);
        Core.Enqueue(SimulationCommand.SetControl(_elevator, Law.Elevator));
        Core.Enqueue(SimulationCommand.SetControl(_throttle, Law.Telegraph));
    }

    /// <summary>The air of a gust the pilot's law feels on top of the world's wind, m/s along x.</summary>
    public float GustX { get; set; }

    public void Dispose() => Core.Dispose();
}
