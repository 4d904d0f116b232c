using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Divuvo.Bench.Support;
using Divuvo.Engine.Core;
using Divuvo.Engine.Input;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Rendering;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Hud.Runtime;
using Divuvo.Hud.Skin;
using Divuvo.Hud.Template;
using Divuvo.Hud.Tools;
using Divuvo.Tools;
using Raylib_cs;
using Divuvo.Features;

namespace Divuvo.Bench.Hud;

/// <summary>The game's template HUD at 1080p in a hidden window (run under xvfb-run): building the template, one
/// UI frame with the tools page open (layout, a hit test, the draw), a forced relayout, and an unchanged refresh
/// of the bar and the tools page. The draw calls of the frame are printed once at set-up.</summary>
[MemoryDiagnoser]
public class HudFrameBench
{
    private BenchApp? _bench;
    private UiRenderer? _renderer;
    private DivuvoHudView? _hud;
    private UiContext? _context;
    private DivuvoHudToolEntry[] _entries = [];
    private DivuvoHudMainState _state;
    private readonly List<UiRaycastHit> _hits = new(16);
    private DivuvoHudSkin? _skin;
    private ReferenceHudState _shellState;

    [GlobalSetup]
    public void Setup()
    {
        _bench = new BenchApp(window: "hud bench");
        _bench.App.RunFrame();
        var owner = new GameObject("Bench Host");
        _hud = DivuvoHudResources.InstantiateHud(owner.Transform, null, out _);
        _context = UiContext.For(_bench.App.Scene);
        _context.SetScreenSize(1920, 1080);
        _renderer = new UiRenderer(_context);
        var entries = new List<DivuvoHudToolEntry>();
        int i = 0;
        foreach (DivuvoToolSelection selection in DivuvoToolCatalog.PlayerCatalogOrder)
        {
            entries.Add(new DivuvoHudToolEntry(i++, selection.ToString(), selection.ToString(), string.Empty, DivuvoHudSkin.ToolPicture(selection),
                DivuvoHudToolClassification.Classify(selection), true));
        }

        _entries = entries.ToArray();
        _hud.ToolsView!.Bind(_ => { }, null);
        _hud.MainView!.Bind(default);
        _hud.ShowModal(DivuvoHudModalPage.Tools);
        _hud.ToolsView.Refresh(_entries, 0);
        _state = new DivuvoHudMainState(DivuvoHudSkin.ToolPicture(DivuvoToolSelection.Smash), "Smash", string.Empty, "Big wave", string.Empty, "TNT",
            true, false, Divuvo.Hud.Main.DivuvoHudMainNavigation.Tools);
        _hud.MainView.ApplyState(_state);
        // Dressed as in the game, with the tool assist strip of the hammer's radius standing above the bar.
        DivuvoHudSkin.Install(_hud, _hud.Shell);
        _skin = DivuvoHudSkin.Installed;
        _shellState = default(ReferenceHudState) with
        {
            VesselName = "Bench",
            ToolContext = default(ReferenceToolContextState) with
            {
                Mode = ReferenceToolAssistMode.Radius, HintKey = string.Empty, PrimaryKey = string.Empty, SecondaryKey = string.Empty,
                Radius = 2f, RadiusMinimum = 1f, RadiusMaximum = 8f, RadiusStep = 0.35f, RadiusAvailable = true,
            },
            ToolAssistMode = ReferenceToolAssistMode.Radius,
            CanInteract = true,
        };
        _hud.Shell?.ApplyState(_shellState, true, false, false);
        UiFrame();
        Console.WriteLine("// HUD frame: graphics drawn " + _renderer.LastGraphicCount + ", batch breaks " + _renderer.LastBatchBreaks);
        var watch = Stopwatch.StartNew();
        DivuvoHudView built = DivuvoHudTemplateBuilder.Build(owner.Transform);
        built.Initialize(DivuvoHudResources.LoadPresentation());
        Console.WriteLine("// template build + initialise (warm): " + watch.Elapsed.TotalMilliseconds.ToString("0.00") + " ms");
        built.GameObject.SetActive(false);

        // Built a piece at a time, as behind the loading screen: the longest piece is what one frame may carry.
        var pending = new DivuvoHudResources.PendingHudInstantiation(owner.Transform, null);
        while (!pending.IsDone)
        {
            pending.Advance(0);
        }

        Console.WriteLine("// template build in pieces (warm): " + pending.PiecesBuilt + " pieces, longest " + pending.LongestPieceMilliseconds.ToString("0.00") + " ms");
        pending.Adopt(out _).GameObject.SetActive(false);

        // The memory column counts every thread of the process (the audio mixer, the runtime's own workers); the
        // refresh itself runs on this one.
        for (int warm = 0; warm < 100; warm++)
        {
            UnchangedRefresh();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int call = 0; call < 10_000; call++)
        {
            UnchangedRefresh();
        }

        Console.WriteLine("// unchanged refresh on its own thread: " + (GC.GetAllocatedBytesForCurrentThread() - before) + " B over 10000 calls");

        // The frame's own bytes by phase (canvas update, hit test, prepare, draw, present) against the whole
        // process's over the same frames: what the memory column shows beyond the frame's own is other threads'
        // work (the audio mixer, the runtime's workers) while a software-drawn frame takes its time.
        for (int warm = 0; warm < 5; warm++)
        {
            UiFrame();
        }

        Span<long> phases = stackalloc long[5];
        long allBefore = GC.GetTotalAllocatedBytes(precise: true);
        for (int frame = 0; frame < 20; frame++)
        {
            long at = GC.GetAllocatedBytesForCurrentThread();
            _context!.UpdateCanvases();
            Lap(phases, 0, ref at);
            UiRaycaster.RaycastAll(_context, new Vector2(960, 540), _hits, firstOnly: true);
            Lap(phases, 1, ref at);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.DarkBlue);
            _renderer!.Prepare();
            Lap(phases, 2, ref at);
            _renderer.Draw();
            Lap(phases, 3, ref at);
            Raylib.EndDrawing();
            Lap(phases, 4, ref at);
        }

        long all = GC.GetTotalAllocatedBytes(precise: true) - allBefore;
        Console.WriteLine("// UI frame, 20 frames, this thread: update " + phases[0] + " B, hit test " + phases[1] + " B, prepare " + phases[2]
            + " B, draw " + phases[3] + " B, present " + phases[4] + " B; whole process " + all + " B");
    }

    private static void Lap(Span<long> phases, int phase, ref long at)
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        phases[phase] += now - at;
        at = now;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _renderer?.Dispose();
        _bench?.Dispose();
    }

    /// <summary>One presented UI frame with the tools page open: canvas update, a hit test under the pointer, draw.</summary>
    [Benchmark]
    public void UiFrame()
    {
        _skin?.Advance(1f / 60f);
        _context!.UpdateCanvases();
        UiRaycaster.RaycastAll(_context, new Vector2(960, 540), _hits, firstOnly: true);
        BenchUiDraw.Present(_renderer!);
    }

    /// <summary>The same frame after a window resize forced the whole layout again.</summary>
    [Benchmark]
    public void UiFrameAfterResize()
    {
        _context!.SetScreenSize(1921, 1080);
        _context.UpdateCanvases();
        _context.SetScreenSize(1920, 1080);
        UiFrame();
    }

    /// <summary>The host's per-frame push with nothing changed: the bar's state and the tools page's entries.</summary>
    [Benchmark]
    public void UnchangedRefresh()
    {
        _hud!.MainView!.ApplyState(_state);
        for (var c = DivuvoHudMainControl.Settings; c <= DivuvoHudMainControl.FocusMode; c++)
        {
            _hud.MainView.SetInteractable(c, true);
        }

        _hud.ToolsView!.Refresh(_entries, 0);
        _hud.Shell?.ApplyState(_shellState, true, false, false);
    }

    /// <summary>Building the template in code and initialising it.</summary>
    [Benchmark]
    public void BuildTemplate()
    {
        DivuvoHudView view = DivuvoHudTemplateBuilder.Build(null);
        view.Initialize(DivuvoHudResources.LoadPresentation());
        EngineObject.DestroyImmediate(view.GameObject);
    }
}
