using System.Numerics;
using BenchmarkDotNet.Attributes;
using Divuvo.Bench.Support;
using Divuvo.Engine.Core;
using Divuvo.Engine.Input;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Rendering;
using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Hud.Helm;
using Divuvo.Hud.Panels;
using Divuvo.Hud.Runtime;
using Divuvo.Hud.Settings;
using Divuvo.Presentation;
using Raylib_cs;
using Divuvo.Tools.WorldTool;

namespace Divuvo.Bench.Hud;

/// <summary>The main HUD's per-frame costs at 1080p in a hidden window (run under xvfb-run): one router frame with a
/// stroke held on the world, an idle helm frame (speed scale and telegraph arc fed the same state), the settings
/// sheet's refresh with nothing changed, the shell's state applied again unchanged, the presentation settings' apply
/// with the game already running the draft, one step of the edge fade under a sliding panel, a full relayout after a
/// resize, and a resize that switches the keys to the tablet arrangement and back. Set-up prints how many meshes the
/// idle helm rebuilt, how many texts the unchanged refreshes wrote, how many UI writes the unchanged shell state made
/// and how many stored-preference and game writes the unchanged applies made over 600 frames (all should be 0).</summary>
[MemoryDiagnoser]
public class HudShellBench
{
    private BenchApp? _bench;
    private UiRenderer? _renderer;
    private DivuvoHudView? _hud;
    private UiContext? _context;
    private readonly DivuvoInputRouter _router = new();
    private readonly Touch[] _held = [new Touch(0, new Vector2(900, 500), Vector2.Zero, TouchPhase.Stationary)];
    private DivuvoSpeedScaleState _scaleState;
    private Divuvo.Hud.Main.ReferenceHudState _shellState;
    private float _fadeShare;
    private DivuvoSafePresentationSettingsController? _safeSettings;
    private CountingPreferences? _safePreferences;
    private SteadyGame? _safeGame;
    private Func<DivuvoSafePresentationSettingsValue, bool>? _safeApply;
    private Func<DivuvoSafePresentationSettingsValue>? _safeReadEffective;
    private Func<bool>? _safeManaged;

    [GlobalSetup]
    public void Setup()
    {
        _bench = new BenchApp(window: "hud shell bench");
        _bench.App.RunFrame();
        _hud = DivuvoHudResources.InstantiateHud(new GameObject("Bench Host").Transform, null, out _);
        _context = UiContext.For(_bench.App.Scene);
        _context.SetScreenSize(1920, 1080);
        _renderer = new UiRenderer(_context);

        var sink = new NullSink();
        _router.Initialize(() => true, () => true, sink, sink);
        _router.ProcessTouchFrame([new Touch(0, new Vector2(900, 500), Vector2.Zero, TouchPhase.Began)], 1, sampleUi: false);

        _hud.ShowContext(DivuvoHudContextPanel.ShipControl);
        _hud.ShipControlView!.Bind(default);
        _hud.ShipControlView.Refresh(new DivuvoHudShipControlState(1, true, true, "Galleon", 0, 4.2f, false, string.Empty, false, 2, true, false,
            DivuvoHudShipLightsMode.Automatic, [], 0));
        _hud.SpeedScale!.Bind(null, null, null);
        _scaleState = new DivuvoSpeedScaleState(true, false, false, 4.2f, 1, 12f, true, 2, true);
        _hud.Settings!.Bind(new Divuvo.Hud.Settings.DivuvoHudSettingsActions(() => true, _ => { }, () => false, _ => { }, () => 0, _ => { }, () => { }, _ => { }));
        _hud.Settings.Open();
        for (int i = 0; i < 30; i++)
        {
            HelmIdleFrame();
        }

        _shellState = new Divuvo.Hud.Main.ReferenceHudState(Divuvo.Hud.Main.ReferenceSessionPhase.Ready, false, true, false, "Galleon", 2, 4.2f, false, 1,
            12f, false, 2, true, 5, default, default, 0f, 0f, 0f, false, 0, 0, 0);
        ShellApplyStateUnchanged();
        _safePreferences = new CountingPreferences();
        _safeSettings = new DivuvoSafePresentationSettingsController(new DivuvoSafePresentationSettingsStore(_safePreferences));
        _safeSettings.SetDraft(DivuvoSafePresentationSettingsValue.Golden);
        _safeGame = new SteadyGame();
        _safeApply = draft => DivuvoSafePresentationApply.TryApply(_safeGame, draft, out _);
        _safeReadEffective = _safeGame.ReadEffective;
        _safeManaged = static () => true;
        SafeSettingsApplyUnchanged();
        int preferenceWrites = _safePreferences.Writes;
        long builds = MeshBuilds(_hud.SpeedScale.Graphic!) + MeshBuilds(_hud.ShipControlView.HelmArc!);
        int writes = TextWrites(_hud);
        long shellWrites = _hud.Shell!.QaUiWrites;
        for (int i = 0; i < 600; i++)
        {
            HelmIdleFrame();
            SettingsRefreshUnchanged();
            ShellApplyStateUnchanged();
            SafeSettingsApplyUnchanged();
        }

        Console.WriteLine("// idle helm: mesh rebuilds over 600 frames " + (MeshBuilds(_hud.SpeedScale.Graphic!) + MeshBuilds(_hud.ShipControlView.HelmArc!) - builds)
            + "; text meshes rebuilt by unchanged refreshes " + (TextWrites(_hud) - writes)
            + "; UI writes by the unchanged shell state " + (_hud.Shell.QaUiWrites - shellWrites)
            + "; stored-preference writes by the unchanged presentation applies " + (_safePreferences.Writes - preferenceWrites)
            + ", game writes " + _safeGame.Writes);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _renderer?.Dispose();
        _bench?.Dispose();
    }

    /// <summary>One frame of routing with one finger held still on the world (the sink gets its update).</summary>
    [Benchmark]
    public void RouterFrameHeldStroke() => _router.ProcessTouchFrame(_held, 1, sampleUi: false);

    /// <summary>The helm with nothing changed: the lever's state and the arc's step pushed again, timers advanced, canvases updated.</summary>
    [Benchmark]
    public void HelmIdleFrame()
    {
        _hud!.SpeedScale!.Apply(_scaleState);
        _hud.SpeedScale.Advance(1f / 60f);
        _hud.ShipControlView!.HelmArc!.Refresh(2, true);
        _context!.UpdateCanvases();
    }

    /// <summary>The settings sheet's refresh with nothing changed.</summary>
    [Benchmark]
    public void SettingsRefreshUnchanged() => _hud!.Settings!.Refresh();

    /// <summary>The shell given the state it already shows: a comparison and nothing written.</summary>
    [Benchmark]
    public void ShellApplyStateUnchanged() => _hud!.Shell!.ApplyState(_shellState, false, true, false);

    /// <summary>The presentation settings' apply when the game already runs the draft: the draft checked, the game read
    /// back and found equal, the panel's state built; nothing is written to the game or to the stored preferences.</summary>
    [Benchmark]
    public bool SafeSettingsApplyUnchanged()
    {
        bool applied = _safeSettings!.TryApply(_safeApply!, _safeReadEffective, _safeManaged, _safeManaged);
        return applied && !_safeSettings.BuildUiState(canEdit: true, canApply: true).HasUnappliedChanges;
    }

    /// <summary>One step of a panel's slide over the main HUD: the edge fade folds the request, finds the controls of
    /// the left half and writes their new alpha.</summary>
    [Benchmark]
    public void EdgeFadeSlideStep()
    {
        _fadeShare = _fadeShare > 0.3f ? 0.3f : 0.31f;
        Divuvo.Hud.Widgets.DivuvoHudRightFade.CoverLeft(_hud!.Settings!.GameObject, _hud.Shell, _fadeShare, null);
    }

    /// <summary>A resize: every canvas lays out again, the helm and the sheet included.</summary>
    [Benchmark]
    public void FullRelayoutOnResize()
    {
        _context!.SetScreenSize(1921, 1080);
        _context.UpdateCanvases();
        _context.SetScreenSize(1920, 1080);
        _context.UpdateCanvases();
    }

    /// <summary>A resize from 16:9 to 4:3 and back: the keys' layer switches to the tablet arrangement and back, and
    /// every canvas lays out again.</summary>
    [Benchmark]
    public void TabletSwitchOnResize()
    {
        Divuvo.Hud.Main.DivuvoReferenceLayout layout = _hud!.Shell!.Layout!;
        foreach ((int w, int h) in (ReadOnlySpan<(int, int)>)[(1440, 1080), (1920, 1080)])
        {
            _context!.SetScreenSize(w, h);
            _context.UpdateCanvases();
            layout.ApplyForDimensions(w, h, new UiRect(0, 0, w, h), keyboard: false);
            _context.UpdateCanvases();
        }
    }

    private static long MeshBuilds(Graphic graphic) => graphic.MeshBuildCount;

    private static int TextWrites(DivuvoHudView hud)
    {
        var labels = new List<Divuvo.Engine.UI.Text.TextLabel>();
        hud.GameObject.GetComponentsInChildren(true, labels);
        int sum = 0;
        foreach (var label in labels)
        {
            sum += label.MeshBuildCount;
        }

        return sum;
    }

    /// <summary>Stored preferences that count the writes.</summary>
    private sealed class CountingPreferences : IDivuvoSafeSettingsPreferences
    {
        private readonly Dictionary<string, string> _values = [];

        public int Writes { get; private set; }

        public bool HasKey(string key) => _values.ContainsKey(key);

        public string GetString(string key) => _values.GetValueOrDefault(key, string.Empty);

        public void SetString(string key, string value)
        {
            _values[key] = value;
            Writes++;
        }

        public void DeleteKey(string key) => _values.Remove(key);

        public void Save()
        {
        }
    }

    /// <summary>A game that already runs the golden presentation settings; it counts what an apply writes into it.</summary>
    private sealed class SteadyGame : IDivuvoSafePresentationTarget
    {
        public int Writes { get; private set; }

        public bool ReferenceCameraFraming
        {
            get => true;
            set => Writes++;
        }

        public Divuvo.Native.NativeApi.EngineWakeMode EngineWakeMode => Divuvo.Native.NativeApi.EngineWakeMode.Off;

        public void SetEngineWakeMode(Divuvo.Native.NativeApi.EngineWakeMode mode) => Writes++;

        public float FaunaScale
        {
            get => 1f;
            set => Writes++;
        }

        public DivuvoOceanRenderMode SeaDrawMode => DivuvoOceanRenderMode.Flat;

        public DivuvoOceanRenderDetail SeaDrawDetail => DivuvoOceanRenderDetail.Detailed;

        public int SeaSkinIndex => 0;

        public void SetOceanRendering(DivuvoOceanRenderMode mode, DivuvoOceanRenderDetail detail, int skin) => Writes++;

        public DivuvoSafePresentationSettingsValue ReadEffective() => DivuvoSafePresentationSettingsValue.Golden;

        public bool IsWakeEffective(DivuvoSafeWakeMode target) => target == DivuvoSafeWakeMode.Off;

        public bool IsEnvironmentEffective(DivuvoSafeEnvironmentDraft target) => target == DivuvoSafeEnvironmentDraft.Living;

        public bool SelectEnvironment(DivuvoSafeEnvironmentDraft target)
        {
            Writes++;
            return true;
        }
    }

    private sealed class NullSink : IDivuvoPointerGestureSink
    {
        public void OnPointerGestureBegin(ulong gestureId, Vector2 primaryPosition, Vector2 secondaryPosition, bool isMultiTouch)
        {
        }

        public void OnPointerGestureUpdate(ulong gestureId, Vector2 primaryPosition, Vector2 secondaryPosition, bool isMultiTouch)
        {
        }

        public void OnPointerGestureEnd(ulong gestureId, Vector2 primaryPosition, Vector2 secondaryPosition, bool isMultiTouch)
        {
        }

        public void OnPointerGestureCancel(ulong gestureId)
        {
        }
    }
}
