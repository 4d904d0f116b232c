using Divuvo.Engine.Audio;
using Divuvo.Engine.Input;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Resources;
using Divuvo.Engine.Scene;
using Divuvo.Engine.Storage;
using Raylib_cs;

namespace Divuvo.Engine.Core;

/// <summary>
/// The application: owns the window (unless headless), the scene, time, input, preferences
/// and resources, and runs the main loop.
/// </summary>
/// <remarks>
/// Made on the main thread, it becomes <see cref="Current"/> there and its scene becomes
/// <see cref="SceneGraph.Active"/>, so game objects made afterwards join it. Dispose it to
/// shut down: every object is destroyed (OnDisable, OnDestroy), the preferences are saved and
/// the window is closed.
/// </remarks>
public sealed class EngineApp : IDisposable
{
    /// <summary>Frame rate meant by a target of -1 on the desktop.</summary>
    public const int DefaultFrameRate = 60;

    [ThreadStatic]
    private static EngineApp? s_current;

    private readonly List<IFrameDrawer> _drawers = new();
    private readonly List<string> _pendingScreenshots = new();
    private readonly IClock _clock;
    private readonly bool _ownsLogFile;
    private int _renderFrameInterval = 1;
    private volatile bool _quitRequested;
    private bool _disposed;
    private bool _hasFocus = true;
    private bool _paused;
    private int _vSyncCount;
    private bool _inFrame;
    private double _paceDeadline;
    private int _antiAliasing;
    private readonly Graphics.MultisampledScreen _multisampledScreen = new();
    private readonly StopwatchClock _paceClock = new();

    public EngineApp(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Options = options;
        IsHeadless = options.Headless;
        _clock = options.Clock ?? new StopwatchClock();
        Time = new FrameTime(_clock);
        DataFolder = options.DataFolder ?? UserDataFolder.GetDefault();
        TargetFrameRate = options.TargetFrameRate;
        _vSyncCount = Math.Clamp(options.VSyncCount, 0, 1);
        ClearColor = options.ClearColor;

        // Taken before anything is written there: a game started on a folder another game holds writes nothing to it,
        // not even its log, whose start would push the other game's log aside.
        DataFolderHold = DataFolderLock.Acquire(DataFolder);
        var logFile = options.LogFilePath ?? (IsHeadless || !DataFolderHold.IsWritable ? null : Path.Combine(DataFolder, "oskavi.log"));
        if (logFile is not null)
        {
            Log.OpenFile(logFile, keepPrevious: true);
            _ownsLogFile = true;
        }

        if (!IsHeadless)
        {
            var flags = (options.Resizable ? ConfigFlags.ResizableWindow : 0) | (options.VSyncCount > 0 ? ConfigFlags.VSyncHint : 0);
            Raylib.SetConfigFlags(flags);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Graphics.SoftwareRasteriserThreads.Apply();
            OpenWindow(options);
            if (options.MinimumWindowWidth > 0 && options.MinimumWindowHeight > 0)
            {
                Raylib.SetWindowMinSize(options.MinimumWindowWidth, options.MinimumWindowHeight);
            }

            Graphics.GpuContext.WindowOpened();
            // Escape is the back key, not a quit key; and the loop paces itself (see RunFrame).
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(0);
        }

        Input = new EngineInput(options.InputSource ?? (IsHeadless ? new InjectedInputSource() : new RaylibInputSource()));
        MainThread = new MainThreadQueue();
        Resources = new ResourceStore(options.ResourcesFolder ?? ResourceStore.DefaultRootFolder, MainThread, Path.Combine(options.CacheFolder ?? UserCacheFolder.GetDefault(), "blocks"));
        Preferences = new Preferences(DataFolder);
        Audio = new EngineAudio(useDevice: !IsHeadless && options.AudioDevice);
        Scene = new SceneGraph { App = this };
        SceneGraph.Active = Scene;
        s_current = this;
        Log.Info($"DIVUVO_ENGINE start headless={IsHeadless} data={DataFolder} resources={Resources.RootFolder}");
    }

    // A display under heavy load can refuse a new window for a moment (a window closed just before, a busy X
    // server), so the window gets two more tries after short waits before the start-up gives up.
    private static void OpenWindow(EngineOptions options)
    {
        for (int attempt = 1; ; attempt++)
        {
            Raylib.InitWindow(options.WindowWidth, options.WindowHeight, options.Title);
            if (Raylib.IsWindowReady())
            {
                return;
            }
            if (attempt == 3)
            {
                throw new InvalidOperationException($"The window \"{options.Title}\" could not be opened (is there a display?).");
            }
            Log.Warning($"DIVUVO_ENGINE window_retry attempt={attempt}");
            Thread.Sleep(250 * attempt * attempt);
        }
    }

    /// <summary>The app running on this thread, or null.</summary>
    public static EngineApp? Current => s_current;

    public EngineOptions Options { get; }

    public bool IsHeadless { get; }

    public SceneGraph Scene { get; }

    public FrameTime Time { get; }

    public EngineInput Input { get; }

    public Preferences Preferences { get; }

    public ResourceStore Resources { get; }

    /// <summary>The mixer and what plays it (the sound device, or the frame pump when there is none).</summary>
    public EngineAudio Audio { get; }

    /// <summary>Posts work to the main thread; it runs before the next update phase.</summary>
    public MainThreadQueue MainThread { get; }

    /// <summary>The player's data folder.</summary>
    public string DataFolder { get; }

    /// <summary>This app's hold on <see cref="DataFolder"/>; not writable while another game has the folder.</summary>
    public DataFolderLock DataFolderHold { get; }

    public RoutineRunner Routines => Scene.Routines;

    /// <summary>Frames per second the loop aims at; -1 means <see cref="DefaultFrameRate"/>, 0 unpaced.</summary>
    public int TargetFrameRate { get; set; }

    /// <summary>Draw only every Nth frame (1 = every frame); updates still run every frame.</summary>
    public int RenderFrameInterval
    {
        get => _renderFrameInterval;
        set => _renderFrameInterval = Math.Max(1, value);
    }

    /// <summary>Whether the current frame (or, between frames, the next) will be drawn.</summary>
    public bool WillThisFrameRender => FrameRenders(_inFrame ? Time.FrameCount : Time.FrameCount + 1);

    public Color ClearColor { get; set; }

    /// <summary>0: present at once; 1: wait for the vertical blank (a request the driver may ignore).</summary>
    public int VSyncCount
    {
        get => _vSyncCount;
        set
        {
            var v = Math.Clamp(value, 0, 1);
            if (v == _vSyncCount)
            {
                return;
            }
            _vSyncCount = v;
            if (!IsHeadless)
            {
                if (v > 0)
                {
                    Raylib.SetWindowState(ConfigFlags.VSyncHint);
                }
                else
                {
                    Raylib.ClearWindowState(ConfigFlags.VSyncHint);
                }
            }
        }
    }

    /// <summary>
    /// Multisample anti-aliasing of the drawn frames: 0 (or 1) is off, else the sample count asked for (the driver's
    /// largest count caps it). Takes effect from the next drawn frame.
    /// </summary>
    public int AntiAliasing
    {
        get => _antiAliasing;
        set => _antiAliasing = Math.Clamp(value, 0, 16);
    }

    /// <summary>The samples the last drawn frame had (0 without anti-aliasing, headless, or where the driver has
    /// none to give).</summary>
    public int AntiAliasingInEffect => _multisampledScreen.Samples;

    /// <summary>Size of the display the window is on, in pixels (the window's size headless).</summary>
    public int DisplayWidth => IsHeadless ? ScreenWidth : Raylib.GetMonitorWidth(Raylib.GetCurrentMonitor());

    public int DisplayHeight => IsHeadless ? ScreenHeight : Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor());

    /// <summary>The window fills its display.</summary>
    public bool IsFullScreen
    {
        get => !IsHeadless && Raylib.IsWindowFullscreen();
        set
        {
            if (!IsHeadless && value != Raylib.IsWindowFullscreen())
            {
                Raylib.ToggleFullscreen();
            }
        }
    }

    public int ScreenWidth => Input.ScreenWidth;

    public int ScreenHeight => Input.ScreenHeight;

    /// <summary>The window has the focus (as of this frame's input).</summary>
    public bool HasFocus => _hasFocus;

    /// <summary>The window is minimised or hidden (as of this frame's input).</summary>
    public bool IsPaused => _paused;

    /// <summary>The loop should end: the window's close button or <see cref="Quit"/>.</summary>
    public bool ShouldQuit => _quitRequested || (!IsHeadless && Raylib.WindowShouldClose());

    /// <summary>Runs after the drawers of every rendered frame, while its picture can still be read.</summary>
    public event Action? FrameDrawn;

    /// <summary>
    /// Runs on every frame that renders (headless too), after LateUpdate and the destroys and
    /// before any drawer: the update side's last step, where the render queue is built.
    /// </summary>
    public event Action? RenderQueueBuild;

    /// <summary>Adds a drawer; drawers run in ascending draw order, ties in the order added.</summary>
    public void RegisterDrawer(IFrameDrawer drawer)
    {
        ArgumentNullException.ThrowIfNull(drawer);
        if (_drawers.Contains(drawer))
        {
            return;
        }
        var index = _drawers.Count;
        while (index > 0 && _drawers[index - 1].DrawOrder > drawer.DrawOrder)
        {
            index--;
        }
        _drawers.Insert(index, drawer);
    }

    public void UnregisterDrawer(IFrameDrawer drawer) => _drawers.Remove(drawer);

    /// <summary>
    /// Saves the picture of the next rendered frame (or of this one, when asked during its
    /// update or draw) as a PNG at <paramref name="path"/>, read back from the frame's buffer
    /// before it is shown.
    /// </summary>
    public void TakeScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (IsHeadless)
        {
            throw new InvalidOperationException("A headless app has no picture to take a screenshot of.");
        }
        _pendingScreenshots.Add(Path.GetFullPath(path));
    }

    /// <summary>Asks the window system to give the window the keyboard focus (a click on a window that a desktop
    /// without a window manager never focuses); nothing without a window. A focus that comes reaches the scene as the
    /// usual focus change.</summary>
    public void RequestWindowFocus()
    {
        if (!IsHeadless)
        {
            Raylib.SetWindowFocused();
        }
    }

    /// <summary>Asks the loop to end after the current frame (safe from any thread).</summary>
    public void Quit() => _quitRequested = true;

    /// <summary>Runs frames until the window closes or <see cref="Quit"/> is called.</summary>
    public void Run()
    {
        while (!ShouldQuit)
        {
            RunFrame();
        }
    }

    /// <summary>Runs <paramref name="count"/> frames (tests).</summary>
    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            RunFrame();
        }
    }

    /// <summary>
    /// Runs one frame. The order, fixed for the whole game:
    /// <list type="number">
    /// <item>time: frame counter, unscaled frame time, render decision for this frame;</item>
    /// <item>input: this frame's keys, buttons, pointer, wheel and typed text; focus and pause
    /// changes call OnApplicationFocus / OnApplicationPause;</item>
    /// <item>main-thread work posted since the last frame (asynchronous load completions);</item>
    /// <item>Start of behaviours that have not started, then Update;</item>
    /// <item>routines whose wait is over;</item>
    /// <item>LateUpdate;</item>
    /// <item>destroys requested during the frame take effect (OnDisable, OnDestroy);</item>
    /// <item>without a sound device, the audio pump mixes the frames real time has moved on by;</item>
    /// <item>when the frame renders: <see cref="RenderQueueBuild"/>;</item>
    /// <item>when the frame renders: clear, frame drawers by draw order, the anti-aliased picture resolved onto
    /// the back buffer, <see cref="FrameDrawn"/>,
    /// routines waiting for the end of the frame, screenshots, present; otherwise only the
    /// end-of-frame routines;</item>
    /// <item>pacing to the target frame rate.</item>
    /// </list>
    /// Objects and behaviours added during a frame get their Start and first Update in the next.
    /// </summary>
    public void RunFrame()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_clock is ManualClock manual)
        {
            manual.OnFrameStart();
        }
        Time.BeginFrame();
        _inFrame = true;
        var renders = FrameRenders(Time.FrameCount);
        Scene.Routines.SetClock(Time.FrameCount, Time.FrameStartTime);

        Input.Poll();
        DeliverWindowState();

        MainThread.Pump();

        Scene.RunUpdatePhase();
        Scene.Routines.Tick();
        Scene.RunLateUpdatePhase();
        Scene.ProcessDestroys();
        Audio.Pump(Time.RealtimeSinceStartup);
        if (renders)
        {
            RenderQueueBuild?.Invoke();
        }

        if (renders && !IsHeadless)
        {
            DrawFrame();
        }
        else
        {
            Scene.Routines.TickEndOfFrame();
            if (!IsHeadless)
            {
                // EndDrawing polls input on drawn frames; frames not drawn must poll themselves.
                Raylib.PollInputEvents();
            }
        }
        _inFrame = false;
        Pace();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        try
        {
            Scene.DestroyAll();
            if (Preferences.IsDirty)
            {
                Preferences.Save();
            }
            Log.Info($"DIVUVO_ENGINE stop frames={Time.FrameCount}");
        }
        finally
        {
            Audio.Dispose();
            if (!IsHeadless)
            {
                RaylibMousePressQueue.ForgetWindow();
                _multisampledScreen.Dispose();
                UI.Graphics.UiTexture.ReadBackBeforeWindowCloses();
                Raylib.CloseWindow();
                Graphics.GpuContext.WindowClosed();
            }
            if (ReferenceEquals(s_current, this))
            {
                s_current = null;
            }
            if (ReferenceEquals(SceneGraph.Active, Scene))
            {
                SceneGraph.Active = null!;
            }
            if (_ownsLogFile)
            {
                Log.CloseFile();
            }
            // Last: the saves above are this game's, made while it still holds the folder.
            DataFolderHold.Dispose();
        }
    }

    private bool FrameRenders(int frame) => frame % _renderFrameInterval == 0;

    private void DeliverWindowState()
    {
        var focus = Input.HasFocus;
        if (focus != _hasFocus)
        {
            _hasFocus = focus;
            Scene.BroadcastApplicationFocus(focus);
        }
        var paused = Input.IsMinimised;
        if (paused != _paused)
        {
            _paused = paused;
            Scene.BroadcastApplicationPause(paused);
        }
    }

    private void DrawFrame()
    {
        Raylib.BeginDrawing();
        _multisampledScreen.BeginFrame(_antiAliasing, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Raylib.ClearBackground(ClearColor);
        for (var i = 0; i < _drawers.Count; i++)
        {
            try
            {
                _drawers[i].Draw();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"DIVUVO_ENGINE drawer_failed drawer={_drawers[i].GetType().Name}");
            }
        }
        // Batched shapes reach the buffer only when flushed; whoever reads the picture next needs them.
        Rlgl.DrawRenderBatchActive();
        _multisampledScreen.ResolveFrame();
        try
        {
            FrameDrawn?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "DIVUVO_ENGINE frame_drawn_hook_failed");
        }
        Scene.Routines.TickEndOfFrame();
        if (_pendingScreenshots.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            SaveScreenshots();
        }
        Raylib.EndDrawing();
    }

    private void SaveScreenshots()
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            foreach (var path in _pendingScreenshots)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                if (!Raylib.ExportImage(image, path))
                {
                    Log.Error($"DIVUVO_ENGINE screenshot_failed path={path}");
                }
            }
        }
        finally
        {
            _pendingScreenshots.Clear();
            Raylib.UnloadImage(image);
        }
    }

    private void Pace()
    {
        if (IsHeadless)
        {
            return;
        }
        var fps = TargetFrameRate < 0 ? DefaultFrameRate : TargetFrameRate;
        if (fps == 0)
        {
            return;
        }
        var period = 1.0 / fps;
        var now = _paceClock.NowSeconds;
        _paceDeadline += period;
        if (_paceDeadline < now - period)
        {
            // Fell far behind (a long frame): start counting again rather than rushing to catch up.
            _paceDeadline = now;
            return;
        }
        FrameWait.Until(_paceClock, _paceDeadline);
    }
}
