using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Divuvo.Bench.Support;
using Divuvo.Catalogue;
using Divuvo.Docks;
using Divuvo.Engine.Scene;
using Divuvo.Engine.Storage;
using Divuvo.Engine.UI;
using Divuvo.Hud;
using Divuvo.Hud.Runtime;
using Divuvo.Meta.Ads;
using Divuvo.World;

namespace Divuvo.Bench.Docks;

/// <summary>The docks' costs at 1080p in a hidden window (run under xvfb-run): one late frame of the world dock and of
/// the ship dock open at rest (their clocks ticking, nothing else changing), and the rentals' idle updates (no wait
/// running). Set-up prints the slowest warm-up step of each dock, how many thumbnail reads the ship dock and a rent
/// stage made per path, and the time from a tap on a world's Rent card to the rent window's first frame.</summary>
[MemoryDiagnoser]
public class DockFrameBench
{
    /// <summary>Frames the HUD runs before the docks' warm-up starts.</summary>
    private const int HudFramesBeforeWarm = 30;

    private BenchApp? _bench;
    private DivuvoHudView? _hud;
    private DivuvoWorldSelectView? _worlds;
    private DivuvoShipSelectView? _ships;
    private DivuvoWorldRentFlow? _worldRent;
    private DivuvoShipRentFlow? _shipRent;
    private readonly DivuvoShipPictures _pictures = new();
    private long _now = 1_800_000_000;
    private int _frames;
    private double _slowestLaterStep;
    private string _slowestParts = "-";

    [GlobalSetup]
    public void Setup()
    {
        _bench = new BenchApp(window: "dock bench", gameResources: true);
        _bench.App.RunFrame();
        _hud = DivuvoHudResources.InstantiateHud(new GameObject("Bench Host").Transform, null, out _);
        UiContext.For(_bench.App.Scene).SetScreenSize(1920, 1080);
        // The game's docks warm only once the HUD has been on screen for a while.
        for (int i = 0; i < HudFramesBeforeWarm; i++)
        {
            _bench.App.RunFrame();
        }

        var scene = new IdleScene(() => _now);
        _worldRent = new DivuvoWorldRentFlow(scene, scene) { ClockOverride = () => _now };
        _shipRent = new DivuvoShipRentFlow(scene, scene, () => _now);
        // The longest rentals, so the clocks tick through every run without one ending.
        _worldRent.WorldRent.SetRentSecondsByRule(DivuvoWorldRent.MaximumSeconds);
        _worldRent.WorldRent.StartRent("reef");
        _shipRent.Rentals.ApplyRules(true, true, 72);
        _shipRent.Rentals.StartRent("pirate-frigate-8841b92eac", out _);

        var worlds = new List<DivuvoWorldSelectEntry>();
        foreach (DivuvoWorldDefinition world in DivuvoWorlds.All)
        {
            bool forRent = _worldRent.WorldRent.IsForRent(world);
            worlds.Add(new DivuvoWorldSelectEntry(world) { ForRent = forRent, RewardedAdsRequired = forRent ? 1 : 0, RentSecondsLeft = forRent ? _worldRent.WorldRent.SecondsLeft(world.Id) : 0 });
        }

        DivuvoShipCatalogEntry[] fleet = DivuvoShipCatalog.GetRuntimeSelectableEntries();
        _worlds = DivuvoWorldSelectView.Create(_hud);
        _worlds.UseClock(() => _now);
        _worlds.Bind(() => worlds, () => "sea", null, null, null);
        // As in the game, building the ship dock is a warm-up step of its own.
        long built = Stopwatch.GetTimestamp();
        _ships = DivuvoShipSelectView.Create(_hud, _pictures);
        _ships.UseClock(() => _now);
        _ships.Bind(() => _shipRent.Rentals.BuildEntries(fleet, needsAd: true), () => fleet[0].Id, null, null, null);
        double shipBuild = Stopwatch.GetElapsedTime(built).TotalMilliseconds;
        double worldWarm = Warm(_worlds.WarmStep);
        double worldLaterWarm = _slowestLaterStep;
        string worldParts = _slowestParts;
        double shipWarm = Warm(() =>
        {
            // As in the game: a frame hands a finished thumbnail over, then the dock takes one step.
            _pictures.Pump(DivuvoShipPictures.HandOversPerFrame);
            Divuvo.Warmup.DivuvoWarmParts.Part("pump");
            return _ships.WarmStep();
        });
        // The first two steps show the sheet and build the first card, which also pays the first use of the card code
        // and of the worker threads; every later step builds one card.
        double shipLaterWarm = _slowestLaterStep;
        string shipParts = _slowestParts;
        double slowestPump = 0;
        for (long until = Stopwatch.GetTimestamp() + Stopwatch.Frequency * 10; _pictures.LoadsInFlight > 0 && Stopwatch.GetTimestamp() < until;)
        {
            long pumped = Stopwatch.GetTimestamp();
            _pictures.Pump();
            slowestPump = Math.Max(slowestPump, Stopwatch.GetElapsedTime(pumped).TotalMilliseconds);
            Thread.Sleep(1);
        }

        // A tap on a Rent card to the rent window's first frame.
        var window = new DivuvoRentWindow(_pictures);
        long start = Stopwatch.GetTimestamp();
        window.OpenWorld(_hud, _hud.Transform, DivuvoWorldPicture.For(DivuvoWorlds.Moon), "moon", "Moon", 86400, true, static () => { }, static () => { }, null);
        window.View!.LateFrame();
        double tap = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        window.Close();
        start = Stopwatch.GetTimestamp();
        window.OpenShip(_hud, _hud.Transform, fleet[9], fleet[9].DisplayName ?? "", 86400, true, static () => { }, static () => { }, null);
        window.View!.LateFrame();
        double shipTap = Stopwatch.GetElapsedTime(start).TotalMilliseconds;

        int paths = fleet.Select(DivuvoShipCatalog.GetThumbnailResourcePath).Distinct().Count();
        _worlds.Open();
        _ships.Open();
        for (int i = 0; i < 40; i++)
        {
            AtRestFrames();
        }

        Console.WriteLine("// warm-up: slowest world dock step " + worldWarm.ToString("0.000") + " ms (after its first card " + worldLaterWarm.ToString("0.000")
            + " ms), slowest ship dock step " + shipWarm.ToString("0.000")
            + " ms (after its first card " + shipLaterWarm.ToString("0.000") + " ms; building it " + shipBuild.ToString("0.000") + " ms; slowest hand-over of the thumbnails read off the main thread "
            + slowestPump.ToString("0.000") + " ms); thumbnail reads " + _pictures.Reads + " for " + paths + " paths (the rent stage's frigate shares its card's: "
            + _pictures.Users("Ships/pirate-frigate-8841b92eac/thumbnail") + " holders); tap to the rent window's first frame: world "
            + tap.ToString("0.00") + " ms (first open, builds the window), ship " + shipTap.ToString("0.00") + " ms");
        Console.WriteLine("// slowest warm-up steps by part (ms): world dock " + worldParts + "; ship dock " + shipParts);
    }

    private double Warm(Func<bool> step)
    {
        _slowestLaterStep = 0;
        double slowest = 0;
        for (int i = 0; i < 64; i++)
        {
            long start = Stopwatch.GetTimestamp();
            Divuvo.Warmup.DivuvoWarmParts.Begin();
            bool done = step();
            string parts = Divuvo.Warmup.DivuvoWarmParts.End();
            double took = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (took > slowest)
            {
                _slowestParts = "step " + i + ": " + parts;
            }

            slowest = Math.Max(slowest, took);
            if (i >= 2)
            {
                _slowestLaterStep = Math.Max(_slowestLaterStep, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }

            if (done)
            {
                break;
            }
        }

        return slowest;
    }

    [GlobalCleanup]
    public void Cleanup() => _bench?.Dispose();

    private void AtRestFrames()
    {
        _worlds!.LateFrame();
        _ships!.LateFrame();
    }

    /// <summary>The world dock open at rest at 60 frames a second, its rental's clock ticking once a second.</summary>
    [Benchmark]
    public void WorldDockAtRest()
    {
        Tick();
        _worlds!.LateFrame();
    }

    /// <summary>The ship dock open at rest, its rental's clock ticking once a second.</summary>
    [Benchmark]
    public void ShipDockAtRest()
    {
        Tick();
        _ships!.LateFrame();
    }

    private void Tick()
    {
        if (++_frames % 60 == 0)
        {
            _now++;
        }
    }

    /// <summary>The world and ship rentals' updates with no wait running.</summary>
    [Benchmark]
    public void IdleRentalUpdates()
    {
        _worldRent!.Update();
        _shipRent!.Update();
    }

    private sealed class IdleScene(Func<long> now) : IDivuvoWorldRentScene, IDivuvoWorldRentRoads, IDivuvoShipRentScene, IDivuvoShipRentRoads
    {
        public Preferences Preferences { get; } = new(Path.Combine(Path.GetTempPath(), "divuvo-dock-bench", Guid.NewGuid().ToString("N")));

        public string WorldId => "sea";

        public bool RentWindowOpen => false;

        public string RewardedProviderName => "none";

        public bool Leaving => false;

        public double RealTime => now();

        public int RentWaitLimitSeconds => 10;

        public void RefreshOpenWorldPicker()
        {
        }

        public void RefreshWorldPicker()
        {
        }

        public void ShowWorldPickerNotice(string text)
        {
        }

        public void SwitchToChosenWorld(string id)
        {
        }

        public void OpenWorldRentWindow(DivuvoWorldSelectEntry entry, string? title, long seconds, bool withAd, Action onRent, Action onLater)
        {
        }

        public void OpenShipRentWindow(DivuvoShipSelectEntry entry, long seconds, bool withAd, Action onRent, Action onLater)
        {
        }

        public void RefreshShipDock()
        {
        }

        public bool ShipRentDockGone => false;

        public bool WorldRentDockGone => false;

        public void LoadChosenShip(string id)
        {
        }

        public void ShowRewardedVideo(string placement, Action<DivuvoRewardedAdResult> onClosed) => onClosed(DivuvoRewardedAdResult.Unavailable);

        public void Row(string name, string[] keys, object[] values)
        {
        }

        public void RentWindowWaiting(bool waiting)
        {
        }

        public void RentWindowBusy(bool busy)
        {
        }

        public void RentWindowNotice(string text)
        {
        }

        public void CloseRentWindow()
        {
        }

        public void RentWindowClosed()
        {
        }

        public IDivuvoRewardedAdProvider? EnsureRewardedAdProvider() => null;
    }
}
