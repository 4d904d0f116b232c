using System.Runtime.CompilerServices;
using Divuvo.Engine.Scene;

namespace Divuvo.Engine.UI;

/// <summary>
/// The canvas UI's state for one scene: the screen size the canvases fit, the unscaled clock
/// the widgets animate with, and the registry of canvases. Kept per scene, so tests on
/// different threads never share a UI.
/// </summary>
public sealed class UiContext
{
    private static readonly ConditionalWeakTable<SceneGraph, UiContext> s_contexts = new();

    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _rootCanvases = new();
    private readonly List<Events.EventSystem> _eventSystems = new();
    private readonly UiDrawList _drawList = new();
    private int _screenWidth = 1920;
    private int _screenHeight = 1080;
    private bool _drawListDirty = true;
    private int _structureVersion;
    private int _syncedAppFrame = -1;
    private SceneGraph? _scene;

    private UiContext()
    {
    }

    /// <summary>The UI of the scene new objects join on this thread.</summary>
    public static UiContext Current => For(SceneGraph.Active);

    public static UiContext For(SceneGraph scene) => s_contexts.GetValue(scene, static s => new UiContext { _scene = s });

    /// <summary>
    /// Takes the screen size and the frame clock from the engine loop running this scene, once
    /// per frame (no-op without a loop: tests drive <see cref="SetScreenSize"/> and <see cref="AdvanceTime"/>).
    /// </summary>
    public void SyncWithApp()
    {
        var app = _scene?.App;
        if (app is null || app.Time.FrameCount == _syncedAppFrame)
        {
            return;
        }
        _syncedAppFrame = app.Time.FrameCount;
        SetScreenSize(app.ScreenWidth, app.ScreenHeight);
        AdvanceTime(app.Time.UnscaledDeltaTime);
    }

    /// <summary>Screen (window) width in pixels.</summary>
    public int ScreenWidth => _screenWidth;

    /// <summary>Screen (window) height in pixels.</summary>
    public int ScreenHeight => _screenHeight;

    /// <summary>Unscaled seconds since the UI started, advanced by <see cref="AdvanceTime"/>.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Unscaled length of the current frame in seconds.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Frame counter, advanced by <see cref="AdvanceTime"/>.</summary>
    public int FrameCount { get; private set; }

    /// <summary>How many times the draw order was rebuilt (a cheap probe for change-only refreshes).</summary>
    public int DrawListBuildCount { get; private set; }

    /// <summary>How many canvas update passes found something to resolve.</summary>
    public int LayoutPassCount { get; private set; }

    /// <summary>The current event system: the first enabled one.</summary>
    public Events.EventSystem? EventSystem => _eventSystems.Count > 0 ? _eventSystems[0] : null;

    internal int StructureVersion => _structureVersion;

    /// <summary>How many pictures of the UI were put on screen (0: none yet, and no press is judged against one).</summary>
    public int PictureCount { get; private set; }

    /// <summary><see cref="FrameCount"/> when the last picture went on screen; −1 before any.</summary>
    public int LastPictureFrame { get; private set; } = -1;

    /// <summary>A pointer was down at the input module's last pass.</summary>
    public bool AnyPointerHeld { get; internal set; }

    /// <summary><see cref="UnscaledTime"/> of the last release of a pointer; NaN before any.</summary>
    public double LastReleaseTime { get; internal set; } = double.NaN;

    private readonly List<SettleGuard> _guards = new();

    internal void AddGuard(SettleGuard guard)
    {
        if (!_guards.Contains(guard))
        {
            _guards.Add(guard);
        }
    }

    internal void RemoveGuard(SettleGuard guard) => _guards.Remove(guard);

    /// <summary>The draw order as it stands goes on screen: every active graphic in it is noted as drawn so, and
    /// every guard shown for the first time learns when. Called once per drawn frame, after layout and meshes.</summary>
    internal void NotePicture()
    {
        PictureCount++;
        LastPictureFrame = FrameCount;
        var list = _drawList;
        for (var i = 0; i < list.Count; i++)
        {
            var graphic = list[i].Graphic;
            if (graphic.IsActiveAndEnabled)
            {
                graphic.NotePicture(PictureCount);
            }
        }
        for (var i = 0; i < _guards.Count; i++)
        {
            _guards[i].NotePicture(PictureCount, UnscaledTime, AnyPointerHeld);
        }
    }

    internal IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Sets the screen size; canvases re-fit on the next update when it differs.</summary>
    public void SetScreenSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == _screenWidth && height == _screenHeight)
        {
            return;
        }
        _screenWidth = width;
        _screenHeight = height;
        for (var i = 0; i < _rootCanvases.Count; i++)
        {
            _rootCanvases[i].MarkRectsDirty();
        }
    }

    /// <summary>Advances the UI clock by one frame of <paramref name="deltaSeconds"/>.</summary>
    public void AdvanceTime(float deltaSeconds)
    {
        UnscaledDeltaTime = Math.Max(0, deltaSeconds);
        UnscaledTime += UnscaledDeltaTime;
        FrameCount++;
    }

    /// <summary>
    /// Brings every canvas up to date: scale factors, layout groups and fitters, rectangles,
    /// then the draw order. Does nothing (and allocates nothing) when nothing changed.
    /// </summary>
    public void UpdateCanvases()
    {
        if (_drawListDirty)
        {
            RefreshRootList();
        }
        for (var i = 0; i < _rootCanvases.Count; i++)
        {
            if (_rootCanvases[i].UpdateIfDirty())
            {
                LayoutPassCount++;
            }
        }
        if (_drawListDirty)
        {
            _drawListDirty = false;
            _drawList.Rebuild(_rootCanvases);
            DrawListBuildCount++;
        }
    }

    /// <summary>Same as <see cref="UpdateCanvases"/>: the name the phone-engine code uses.</summary>
    public void ForceUpdateCanvases() => UpdateCanvases();

    /// <summary>The draw order of every visible graphic, current after <see cref="UpdateCanvases"/>.</summary>
    internal UiDrawList DrawList => _drawList;

    internal void MarkDrawListDirty()
    {
        _drawListDirty = true;
        _structureVersion++;
    }

    internal void AddEventSystem(Events.EventSystem eventSystem)
    {
        if (!_eventSystems.Contains(eventSystem))
        {
            _eventSystems.Add(eventSystem);
        }
    }

    internal void RemoveEventSystem(Events.EventSystem eventSystem) => _eventSystems.Remove(eventSystem);

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
        RefreshRoots();
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        RefreshRoots();
    }

    internal void RefreshRoots()
    {
        RefreshRootList();
        MarkDrawListDirty();
    }

    private void RefreshRootList()
    {
        _rootCanvases.Clear();
        for (var i = 0; i < _canvases.Count; i++)
        {
            if (_canvases[i].IsRootCanvas)
            {
                _rootCanvases.Add(_canvases[i]);
            }
        }
    }
}
