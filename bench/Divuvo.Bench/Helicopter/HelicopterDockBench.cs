using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Divuvo.Bench.Support;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Helicopter;
using Divuvo.Hud;
using Divuvo.Hud.Runtime;

namespace Divuvo.Bench.Helicopter;

/// <summary>The helicopter dock at 1080p in a hidden window (run under xvfb-run): one late frame of the dock open at
/// rest, its two rent clocks ticking. Set-up prints what comes before the first opening: painting a card picture (off
/// the main thread in the game), one warm-up step (a frame of its own), and the first opening after the warm-up (open
/// and its first late frame), which must stay under a 16 ms frame.</summary>
[MemoryDiagnoser]
public class HelicopterDockBench
{
    private BenchApp? _bench;
    private DivuvoHelicopterSelectView? _dock;
    private long _now = 1_800_000_000;
    private int _frames;

    [GlobalSetup]
    public void Setup()
    {
        _bench = new BenchApp(window: "helicopter dock bench", gameResources: true);
        _bench.App.RunFrame();
        DivuvoHudView hud = DivuvoHudResources.InstantiateHud(new GameObject("Bench Host").Transform, null, out _);
        UiContext.For(_bench.App.Scene).SetScreenSize(1920, 1080);

        var pictures = new Dictionary<DivuvoHelicopterKind, UiSprite>();
        double paint = 0, upload = 0;
        foreach (DivuvoHelicopterKind kind in DivuvoHelicopterKind.All)
        {
            long start = Stopwatch.GetTimestamp();
            byte[] rgba = DivuvoHelicopterArt.PaintCard(kind, DivuvoHelicopterRentDock.CardPictureWidth, DivuvoHelicopterRentDock.CardPictureHeight);
            paint = Math.Max(paint, Stopwatch.GetElapsedTime(start).TotalMilliseconds);

            // The game hands one finished picture a frame to the graphics card, on the main thread.
            start = Stopwatch.GetTimestamp();
            pictures[kind] = UiSprite.Create(UiTexture.FromRgba(DivuvoHelicopterRentDock.CardPictureWidth, DivuvoHelicopterRentDock.CardPictureHeight, rgba, rowsFromTop: false,
                name: kind.CardPicture), name: kind.CardPicture);
            upload = Math.Max(upload, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        var entries = DivuvoHelicopterKind.All.Select(k => new DivuvoHelicopterSelectEntry
        {
            Kind = k, RentSecondsLeft = k.Id is "dostavka" or "kran" ? 8 * 3600 : 0,
        }).ToList();

        // A dock opened before its warm-up ran (the player presses the call button in the first frames): it builds its
        // cards a few a frame from the opening on. It comes first, so nothing before it has warmed what the docks share.
        (double coldFirst, double coldNext) = OpenCold(hud, pictures, entries);
        // A dock of a new HUD (a language change) opened at once: the code is warm, the cards are not.
        (double freshFirst, double freshNext) = OpenCold(hud, pictures, entries);

        _dock = DivuvoHelicopterSelectView.Create(hud, k => pictures.GetValueOrDefault(k));
        _dock.UseClock(() => _now);
        _dock.Bind(() => entries, () => "kran", null, null, null);
        double warm = 0;
        for (int i = 0; i < 64; i++)
        {
            long start = Stopwatch.GetTimestamp();
            bool done = _dock.WarmStep();
            warm = Math.Max(warm, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            if (done)
            {
                break;
            }
        }

        long open = Stopwatch.GetTimestamp();
        _dock.OpenOnCurrent("kran");
        _dock.LateFrame();
        double first = Stopwatch.GetElapsedTime(open).TotalMilliseconds;
        for (int i = 0; i < 40; i++)
        {
            _dock.LateFrame();
        }

        Console.WriteLine("// helicopter dock: slowest card picture (painted off the main thread) " + paint.ToString("0.00") + " ms, slowest hand-over of one to the graphics card "
            + upload.ToString("0.000") + " ms, slowest warm-up step " + warm.ToString("0.000") + " ms, first opening after the warm-up " + first.ToString("0.00")
            + " ms; opened before any warm-up: first frame " + coldFirst.ToString("0.00") + " ms, slowest of the frames that build the rest " + coldNext.ToString("0.00")
            + " ms; a new HUD's dock opened before its warm-up: " + freshFirst.ToString("0.00") + " ms, then " + freshNext.ToString("0.00") + " ms (a frame is 16.7 ms)");
    }

    /// <summary>Opens a dock that never warmed: the opening frame, and the slowest of the next frames while it builds
    /// the cards it still lacks.</summary>
    private (double First, double Next) OpenCold(DivuvoHudView hud, Dictionary<DivuvoHelicopterKind, UiSprite> pictures, List<DivuvoHelicopterSelectEntry> entries)
    {
        DivuvoHelicopterSelectView cold = DivuvoHelicopterSelectView.Create(hud, k => pictures.GetValueOrDefault(k));
        cold.UseClock(() => _now);
        cold.Bind(() => entries, () => "kran", null, null, null);
        long open = Stopwatch.GetTimestamp();
        cold.OpenOnCurrent("kran");
        cold.LateFrame();
        double first = Stopwatch.GetElapsedTime(open).TotalMilliseconds, next = 0;
        for (int i = 0; i < 12; i++)
        {
            long start = Stopwatch.GetTimestamp();
            cold.LateFrame();
            next = Math.Max(next, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        if (cold.QaCardCount != entries.Count)
        {
            throw new InvalidOperationException("the cold dock built " + cold.QaCardCount + " of " + entries.Count + " cards");
        }

        cold.Close();
        return (first, next);
    }

    [GlobalCleanup]
    public void Cleanup() => _bench?.Dispose();

    /// <summary>The dock open at rest at 60 frames a second, its rent clocks ticking once a second.</summary>
    [Benchmark]
    public void DockAtRest()
    {
        if (++_frames % 60 == 0)
        {
            _now++;
        }

        _dock!.LateFrame();
    }
}
