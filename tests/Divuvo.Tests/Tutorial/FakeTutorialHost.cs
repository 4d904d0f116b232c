/*
 * Stands in for the whole game around DivuvoTutorialDriver: NewDriver passes this one object in
 * for nearly every role the driver needs. A test sets properties such as RealTime, UserPaused or
 * ShipSubmerged, updates the driver, and reads back what the driver did from WorldHeld,
 * SelectedTool, LowerSlot, ManualSky and Applied. Nothing moves by itself, so the test must
 * advance the clock and frame count before each update. Environment changes take one of two roads:
 * answered at once through DirectAccepts, or, with OwnedRuntime set, queued in Answers until the
 * test calls Answer.
 */
using Divuvo.Features;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Storage;
using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Tests.Support;
using Divuvo.Tools;
using Divuvo.Tutorial;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Tutorial;

/// <summary>A scripted game around the lesson's driver: its clock, state, tool, camera and environment road.</summary>
internal sealed class FakeTutorialHost : IDivuvoTutorialHost, IDivuvoTutorialHand, IDivuvoTutorialToolInput, IDivuvoTutorialScreen, IDivuvoTutorialWorldRoad, IDivuvoTutorialZoom, IDivuvoHostStatus
{
    /// <summary>
    /// Made on first use by Live and then kept, so the revision and transport flag survive Running
    /// being switched off and on.
    /// </summary>
    private FakeHostSession? _session;

    /// <summary>A driver over this game, its hand, its environment road, its zoom and its status, reading the launch
    /// options below.</summary>
    public DivuvoTutorialDriver NewDriver() => new(this, this, this, this, this, this, Engine, this, SeaSurfaceAt)
    {
        LaunchOptions = key => Options.TryGetValue(key, out string? v) ? v : null,
    };

    public Preferences? Store { get; set; }
    public bool BatchMode { get; set; }
    public Dictionary<string, string> Options { get; } = new();
    public double RealTime { get; set; }
    public int FrameCount { get; set; }

    /// <summary>The clock above, as the driver reads it.</summary>
    public Divuvo.Common.DivuvoEngineServices Engine => _engine ??= new(() => RealTime, () => FrameCount);

    /// <summary>
    /// Built once; its delegates read RealTime and FrameCount at each call, so later changes to the
    /// clock reach a driver that already holds it.
    /// </summary>
    private Divuvo.Common.DivuvoEngineServices? _engine;
    public bool Running { get; set; } = true;

    /// <summary>
    /// The error state wins over loading: with both flags set the answer is Error. Running plays no
    /// part here; it only decides whether Session is null.
    /// </summary>
    public AppState State => ErrorState ? AppState.Error : Loading ? AppState.Loading : AppState.Running;
    public IDivuvoHostSession? Session => Running ? Live : null;

    /// <summary>The session the game runs while <see cref="Running"/>, its environment at revision 3.</summary>
    private FakeHostSession Live => _session ??= new FakeHostSession { Environment = new EnvironmentState { Revision = 3 } };
    public bool Suspended => false;
    public bool ManagedEmptyWorld => false;
    public bool LoadingScreenVisible => false;

    public Divuvo.Screens.Loading.DivuvoLoadingScreen? LoadingScreen => null;
    public bool FrameSlicedShipLoadActive => false;
    public string SelectedShipId => LoadedShipId;
    public uint SelectedNativeShipId => 1;
    public bool RestartRequested => false;
    public bool AtmosphereShipSunk => false;
    public bool AtmosphereShipSubmerged => false;
    public bool ApplicationPauseRequested => false;
    public bool ApplicationFocusLost => false;
    public Divuvo.Hud.DivuvoHudView? TemplateHud => null;
    public string WorldId { get; set; } = "";
    public string AnalyticsLoadedShipId => "none";
    public Divuvo.Quality.DivuvoGraphicsQualityState GraphicsQualityState => new(Divuvo.Quality.DivuvoGraphicsSelection.Auto, Divuvo.Quality.DivuvoGraphicsTier.High);
    public bool Loading { get; set; }
    public bool ErrorState { get; set; }
    public bool AcceptsInput { get; set; } = true;
    public bool UserPaused { get; set; }
    public bool ApplicationPaused { get; set; }
    public bool FocusLost { get; set; }
    public bool ScreenFree { get; set; } = true;
    public bool RestartOrLoadPending { get; set; }
    public bool LoadingNoticeOnScreen { get; set; }
    public bool WorldHeld { get; private set; }
    /// <summary>
    /// Starts as the lesson's own ship, and SeaWorld starts true, so a fresh host meets the offer's
    /// conditions and a test changes just the one it wants to break.
    /// </summary>
    public string LoadedShipId { get; set; } = DivuvoTutorialDriver.TutorialShipId;
    public bool SeaWorld { get; set; } = true;
    public bool ShipSubmerged { get; set; }
    public int ScreenWidth => 1280;
    public int ScreenHeight => 720;
    public float PlayerZoomFactorProduct { get; set; } = 1f;
    public DivuvoToolSelection SelectedTool { get; set; } = DivuvoToolSelection.Camera;
    public bool CanSelectTool { get; set; } = true;
    public bool TutorialPointerOnScreen { get; set; }
    public bool MouseWentDown { get; set; }
    public Vector2 MouseCameraPixels { get; set; }
    public bool SelectedToolStrikesOnce { get; set; }
    public bool StrikeSelectedToolAt(Vector2 cameraPixels) => true;
    public float WaveRadius { get; set; } = 3f;
    public DivuvoToolSelection? LowerSlot { get; private set; }

    public bool TryGetWaveRadius(out float radius, out float minimum, out float maximum)
    {
        (radius, minimum, maximum) = (WaveRadius, 1f, 11f);
        return true;
    }

    /// <summary>
    /// Uses the same limits that TryGetWaveRadius reports, so 20 becomes 11; the two must change
    /// together. Setting WaveRadius directly is not clamped.
    /// </summary>
    public void SetWaveRadius(float radius) => WaveRadius = Math.Clamp(radius, 1f, 11f);

    public void SetLowerSlotOverride(DivuvoToolSelection? tool) => LowerSlot = tool;
    /// <summary>
    /// The player's own day. ApplyEnvironment leaves it untouched, so tests can tell the lesson's
    /// calm values from these when the world is given back.
    /// </summary>
    public EnvironmentConfig ActiveEnvironment { get; set; } = new() { SteadyWind = -20f, GroundswellHeight = 1f, DaylightCycleDurationMinutes = 12 };

    /// <summary>The environment's revision in the running session.</summary>
    public ulong EnvironmentRevision
    {
        get => Live.EnvironmentState.Revision;
        // Writes a changed copy of the state back into the session and leaves its other values as
        // they were.
        set => Live.Environment = Live.EnvironmentState with { Revision = value };
    }

    /// <summary>The session runs under the library's own runtime.</summary>
    public bool OwnedRuntime
    {
        get => Live.Transport;
        set => Live.Transport = value;
    }
    public bool EnvironmentBusy { get; set; }
    public (bool Enabled, float TimeOfDay) ManualSky { get; set; } = (false, 0.4f);
    public DivuvoHudView? Hud { get; set; }

    /// <summary>What a direct apply answers (true: taken).</summary>
    public bool DirectAccepts { get; set; } = true;

    /// <summary>
    /// Holds each config sent, in order and including refused ones, so its count is the number of
    /// attempts.
    /// </summary>
    public List<EnvironmentConfig> Applied { get; } = new();
    /// <summary>
    /// Callbacks still waiting for a receipt, oldest first; filled on the owned runtime's road
    /// alone.
    /// </summary>
    public List<Action<RuntimeCommandReceipt>> Answers { get; } = new();

    public void SetWorldHeld(bool held) => WorldHeld = held;

    public bool TryGetShipBounds(out Vector2 min, out Vector2 max)
    {
        // The hull box is 120 m long and 67 m high; the bow-line test sweeps these same numbers in
        // search of a point on the line.
        min = new Vector2(-60f, -10f);
        max = new Vector2(60f, 57f);
        return true;
    }

    public float SeaSurfaceAt(float x) => 0f;

    /// <summary>A 1280 × 720 view 36 m high over the ship.</summary>
    public bool TryGetCamera(out CameraView camera)
    {
        // An orthographic size of 18 is half the height, so 720 pixels cover 36 m, or 20 pixels
        // per metre. The view is 64 m wide and centred on (0, 20), narrower than the ship's
        // bounds.
        camera = new CameraView(Matrix4x4.CreateTranslation(0f, 20f, -10f), 18f, 16f / 9f, 0.3f, 1000f, 0, 0, 1280, 720);
        return true;
    }

    public void ResetPlayerZoomFactorProduct() => PlayerZoomFactorProduct = 1f;

    public bool ApplyCameraLeash(Vector2 recomposeOffset, float deltaSeconds, bool pointerOnScreen) => false;

    public void ResetTutorialLeash()
    {
    }

    public void ReframeShip()
    {
    }

    public void CancelAllInputGestures()
    {
    }

    public void SelectTool(DivuvoToolSelection tool)
    {
        // A refused selection is silent: the tool stays as it was and the caller must read
        // SelectedTool to notice.
        if (CanSelectTool)
        {
            SelectedTool = tool;
        }
    }

    public bool ApplyEnvironment(EnvironmentConfig config, Action<RuntimeCommandReceipt>? answered)
    {
        Applied.Add(config);
        if (OwnedRuntime)
        {
            // True here means only that the command was queued; the verdict comes later through
            // the callback. A null callback would be stored and fail in Answer.
            Answers.Add(answered!);
            return true;
        }

        // On the direct road the return value is the whole answer, and the callback is not called.
        return DirectAccepts;
    }

    public bool ReceiptStillOwned(in RuntimeCommandReceipt receipt) => true;

    public void SetManualSky(bool enabled, float timeOfDay) => ManualSky = (enabled, timeOfDay);

    /// <summary>Answers the oldest queued environment command.</summary>
    public void Answer(bool accepted, Result result = Result.Ok)
    {
        // With nothing queued this throws, which fails a test that expected a command to have been
        // sent.
        Action<RuntimeCommandReceipt> answer = Answers[0];
        // Removed before the call, so that while the callback runs the list holds only commands
        // still unanswered.
        Answers.RemoveAt(0);
        answer(new RuntimeCommandReceipt
        {
            Disposition = (uint)(accepted ? RuntimeReceiptDisposition.CoreAccepted : RuntimeReceiptDisposition.CoreRejected),
            NativeResult = (uint)result,
        });
    }
}
