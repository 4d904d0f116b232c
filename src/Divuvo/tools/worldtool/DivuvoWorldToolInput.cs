using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Tools;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tools.WorldTool;

/// <summary>Turns world pointer gestures, the desktop mouse and the keyboard into native tool commands. One
/// gesture at a time; each feature keeps its fields with its operations in its own partial file. The host owns one
/// of these and calls the few entry points its frame loop needs (see <c>DivuvoHost.Input</c>).</summary>
public sealed partial class DivuvoWorldToolInput
{
    private readonly IDivuvoToolCommandPort _port;
    private readonly IDivuvoInputHost _host;
    private readonly DivuvoInputRouter _router;

    private DivuvoToolDefinition[] _playerTools = [];
    private DivuvoToolSelection _selectedTool = DivuvoToolSelection.Camera;
    private bool _alternateToolActive;
    private uint _selectedNativeShipId;

    private WorldToolGestureState _pendingWorldTool;
    private LogicalAdapterView _logicalAdapterView;
    private ulong _presentationMappedWorldToolGestureId;

    private bool _hasCamera;
    private CameraView _camera;
    // The camera of the frame on screen when this frame's input was read: the player aims at what that frame showed,
    // while the live camera may have moved on (a follow, a pan toward a newly selected ship).
    private bool _hasDrawnCamera;
    private CameraView _drawnCamera;
    private bool _hasDeferredToolInputProjection;
    private ToolInputProjection _deferredToolInputProjection;

    // The player's own parameter values: NaN until a session's tools start them (ResetPlayerToolParameters), so a
    // tool used before that takes its capability default.
    private float _waveDriverRadius = float.NaN;
    private float _waveDriverStrength = float.NaN;
    private float _scrubRadius = float.NaN;
    private float _mendRadius = float.NaN;
    // The radius the player chose for each other tool with a radius, by its selection number; NaN: the tool's default.
    private readonly float[] _chosenRadii = NewChosenRadii();
    private float _heatBeamRadius = float.NaN;
    private float _extinguisherRadius = float.NaN;

    public DivuvoWorldToolInput(IDivuvoToolCommandPort port, IDivuvoInputHost host, DivuvoInputRouter router)
    {
        _port = port ?? throw new ArgumentNullException(nameof(port));
        _host = host ?? throw new ArgumentNullException(nameof(host));
        _router = router ?? throw new ArgumentNullException(nameof(router));
    }

    public DivuvoInputRouter Router => _router;

    /// <summary>The gesture under way (a copy).</summary>
    public WorldToolGestureState ActiveGesture => _pendingWorldTool;

    public LogicalAdapterView AdapterView => _logicalAdapterView;

    public DivuvoToolSelection SelectedTool => _selectedTool;

    public DivuvoToolDefinition SelectedToolDefinition => DivuvoToolCatalog.Get(_playerTools, _selectedTool);

    public ReadOnlySpan<DivuvoToolDefinition> PlayerTools => _playerTools;

    public bool AlternateToolActive
    {
        get => _alternateToolActive;
        set => _alternateToolActive = value;
    }

    /// <summary>Target ship of every command.</summary>
    public uint SelectedNativeShipId
    {
        get => _selectedNativeShipId;
        set => _selectedNativeShipId = value;
    }

    /// <summary>Samples accepted by the library since construction.</summary>
    public long AcceptedSamples { get; private set; }

    /// <summary>Samples the session refused when they were submitted.</summary>
    public long RefusedSamples { get; private set; }

    /// <summary>Why the last refused sample was refused; <see cref="Result.BufferTooSmall"/> when the runtime had not
    /// taken enough of the input before it yet (a press then is declined, not a fault).</summary>
    public Result LastRefusal { get; private set; }

    /// <summary>Frame count of the last accepted sample; with the frame a pointer event arrived in it gives the
    /// input-to-submit latency in frames.</summary>
    public int LastAcceptedSampleFrame { get; private set; } = -1;

    /// <summary>Frame counter the host advances once per frame.</summary>
    public int FrameCount { get; set; }

    /// <summary>Installs the player tools of a new session and starts their parameters; an active gesture is
    /// cancelled first.</summary>
    public void SetPlayerTools(DivuvoToolDefinition[] tools)
    {
        ArgumentNullException.ThrowIfNull(tools);
        CancelAllInputGestures();
        ResetPlayerToolParameters(tools);
        _playerTools = tools;
        _logicalAdapterView.Reset();
    }

    /// <summary>The live camera of this frame; the host sets it before input is processed.</summary>
    public void SetCamera(in CameraView camera)
    {
        _camera = camera;
        _hasCamera = true;
        _hasDrawnCamera = _displayed is { } source && source.TryGetDrawnCamera(camera, out _drawnCamera);
    }

    public void ClearCamera() => _hasCamera = _hasDrawnCamera = false;

    /// <summary>The camera the samples of this frame are aimed through: the frame on screen's, else the live one.</summary>
    private ref readonly CameraView SampleCamera => ref _hasDrawnCamera ? ref _drawnCamera : ref _camera;

    public bool HasCamera => _hasCamera;

    /// <summary>This frame's camera, when there is one.</summary>
    public bool TryGetCamera(out CameraView camera)
    {
        camera = _camera;
        return _hasCamera;
    }

    /// <summary>The installed deferred projection, else a projection of the live camera without segment.</summary>
    public ToolInputProjection CurrentToolInputProjection =>
        _hasDeferredToolInputProjection ? _deferredToolInputProjection
        : _hasCamera ? ToolInputProjection.FromCamera(_camera, default, default, captureSegment: false) : default;

    /// <summary>Selects a player tool. Any gesture is cancelled first so a drag never changes tools midway.</summary>
    public void SelectTool(DivuvoToolSelection selection)
    {
        if (selection == _selectedTool)
        {
            return;
        }

        CancelAllInputGestures();
        _selectedTool = selection;
        _host.ToolSelected(selection);
    }

    public float GetPlayerGestureStrength(in DivuvoToolDefinition definition)
    {
        if ((definition.ParameterFlags & ToolParameterFlags.Strength) == 0)
        {
            return 0f;
        }

        return definition.NativeToolId == ToolId.WaveDriver ? OrDefault(_waveDriverStrength, definition.StrengthDefault) : definition.StrengthDefault;
    }

    public float GetPlayerGestureRadius(in DivuvoToolDefinition definition)
    {
        if ((definition.ParameterFlags & ToolParameterFlags.Radius) == 0)
        {
            return 0f;
        }

        if (definition.IsFishFood)
        {
            return definition.RadiusMax;
        }

        return definition.NativeToolId switch
        {
            ToolId.WaveDriver => OrDefault(_waveDriverRadius, definition.RadiusDefault),
            ToolId.Scrub => OrDefault(_scrubRadius, definition.RadiusDefault),
            ToolId.Restorer => OrDefault(_mendRadius, definition.RadiusDefault),
            ToolId.HeatRay => OrDefault(_heatBeamRadius, definition.RadiusDefault),
            ToolId.Douser => OrDefault(_extinguisherRadius, definition.RadiusDefault),
            _ => (uint)definition.Selection < (uint)_chosenRadii.Length ? OrDefault(_chosenRadii[(int)definition.Selection], definition.RadiusDefault) : definition.RadiusDefault,
        };
    }

    private static float[] NewChosenRadii()
    {
        var radii = new float[64];
        Array.Fill(radii, float.NaN);
        return radii;
    }

    /// <summary>Sets the wave driver's radius or strength from the HUD while no gesture runs.</summary>
    public void SetWaveDriverParameter(float value, bool isRadius)
    {
        if (!_host.AcceptsWorldInput || _pendingWorldTool.IsActive || _selectedTool != DivuvoToolSelection.WaveDriver)
        {
            return;
        }

        DivuvoToolDefinition definition = SelectedToolDefinition;
        ToolParameterFlags needed = isRadius ? ToolParameterFlags.Radius : ToolParameterFlags.Strength;
        float min = isRadius ? definition.RadiusMin : definition.StrengthMin;
        float max = isRadius ? definition.RadiusMax : definition.StrengthMax;
        if ((definition.ParameterFlags & needed) == 0 || !float.IsFinite(value) || value < min || value > max)
        {
            _host.EnterError(new InvalidOperationException("WaveDriver " + (isRadius ? "radius" : "strength") + " is outside its native capability"));
            return;
        }

        if (isRadius)
        {
            _waveDriverRadius = value;
        }
        else
        {
            _waveDriverStrength = value;
        }
    }

    /// <summary>Every gesture in flight is let go: deferred mouse input, the router's gesture, the world gesture
    /// and the mouse gesture.</summary>
    public void CancelAllInputGestures()
    {
        ClearDeferredAsyncMouseInput();
        CancelPrecisionAim();
        _attachmentSelectionGestureId = 0;
        _host.CancelAttachmentSelection();
        _router.CancelActiveGesture();
        if (_pendingWorldTool.IsActive)
        {
            OnPointerGestureCancel(_pendingWorldTool.GestureId);
        }

        CancelPreparedOrTerminalDragHeld();
        _mouseWorldToolActive = false;
        _mouseWorldToolGestureId = 0;
        HideActiveToolVfx();
        _host.AllGesturesCancelled();
    }

    private static float OrDefault(float value, float fallback) => float.IsFinite(value) ? value : fallback;

    private bool TryGetLiveProjection(out ToolInputProjection projection)
    {
        if (_hasDeferredToolInputProjection)
        {
            projection = _deferredToolInputProjection;
            return !projection.IsEmpty;
        }

        if (_hasCamera)
        {
            projection = ToolInputProjection.FromCamera(_camera, default, default, captureSegment: false);
            return true;
        }

        projection = default;
        return false;
    }

    /// <summary>The projection a sample sent to the library is read through: a replayed frame's own, else the frame on
    /// screen's camera, else the live one.</summary>
    private bool TryGetSampleProjection(out ToolInputProjection projection)
    {
        if (!_hasDeferredToolInputProjection && _hasCamera && _hasDrawnCamera)
        {
            projection = ToolInputProjection.FromCamera(_drawnCamera, default, default, captureSegment: false);
            return true;
        }

        return TryGetLiveProjection(out projection);
    }

    /// <summary>Screen point to world, as the frame on screen shows it, when it lies in the half-open pixel rectangle.</summary>
    public bool TryScreenToWorld(Vector2 s, out Vector2 world)
    {
        world = default;
        if (!TryGetSampleProjection(out ToolInputProjection projection) || !projection.ContainsHalfOpen(s))
        {
            return false;
        }

        world = projection.ScreenToWorldPos(s);
        return float.IsFinite(world.X) && float.IsFinite(world.Y);
    }
}
