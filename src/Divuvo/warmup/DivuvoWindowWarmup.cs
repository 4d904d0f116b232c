using Divuvo.Common;
using Divuvo.Features;
using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Resources;
using Divuvo.Hud.Skin;
using Divuvo.Screens.Kit;

namespace Divuvo.Warmup;

/// <summary>
/// The window warm-up: the art that the code-built windows draw with is made ahead of need, one item per step, in calm
/// frames at least two frames apart, so that no window opening and no single frame pays for more than one of them. It
/// starts behind the loading screen once the ship runs and shares the tool warm-up's mode switch and calmness test,
/// taking turns with it.
/// </summary>
internal sealed class DivuvoWindowWarmup : IDivuvoFeature
{
    void IDivuvoFeature.Frame(in DivuvoFeatureFrame frame) => Update();

    /// <summary>The warm-up mode when nothing has decided it.</summary>
    public const bool ToolWarmupDefault = true;

    /// <summary>Frames that must lie between two warm-up steps.</summary>
    public const int StepFrames = 2;

    /// <summary>The shared window art, made once each and cached by its owner: the offer glow, sweep, disc and the
    /// three pills of chunky keys, the HUD's upward fade, and the docks' ship backdrop and water.</summary>
    public static readonly Func<object?>[] DrawnArt =
    [
        static () => DivuvoOfferArt.Glow,
        static () => DivuvoOfferArt.Sweep,
        static () => DivuvoOfferArt.Disc,
        static () => DivuvoOfferArt.Pill,
        static () => DivuvoOfferArt.PillShade,
        static () => DivuvoOfferArt.PillSoft,
        static () => DivuvoHudSkin.FadeUp,
        static () => Docks.DivuvoDockSkin.ShipBackdrop,
        static () => Docks.DivuvoDockSkin.WaterOver,
    ];

    // The parts' names in the step's timing line, in the order of the drawn art.
    private static readonly string[] s_artParts = ["glow", "sweep", "disc", "pill", "pill_shade", "pill_soft", "fade_up", "ship_backdrop", "water_over"];

    private readonly IDivuvoWarmupHost _host;
    private readonly DivuvoToolWarmupMarks _marks;
    private readonly DivuvoEngineServices _engine;
    private readonly DivuvoWarmupCadence _cadence;
    private readonly DivuvoHudPanelWarmup _panel;
    private readonly List<ResourceRequest<object>> _loads = new(24);
    private readonly List<object> _held = new(24);
    private readonly Dictionary<string, int> _waits = new(12, StringComparer.Ordinal);
    private WindowWarmPiece _piece;
    private int _artNext;
    private Func<object?>[] _art = DrawnArt;
    private int _frame = -1000;
    private float _begunAt = -1f;
    private readonly float _waitLineAt = -1f;
    private bool _windowWarmTurn = true;

    /// <param name="marks">The tool warm-up's switch and the frames it stepped and built in, which the windows keep clear of.</param>
    public DivuvoWindowWarmup(IDivuvoWarmupHost host, DivuvoEngineServices engine, DivuvoWarmupCadence cadence, DivuvoHudPanelWarmup panel,
        DivuvoToolWarmupMarks marks)
    {
        _marks = marks;
        _host = host;
        _engine = engine;
        _cadence = cadence;
        _panel = panel;
    }

    public bool Done => _piece == WindowWarmPiece.Done;

    /// <summary>Whether the window warm-up has the next turn; the tool warm-up waits while it does.</summary>
    public bool Turn => _windowWarmTurn;

    /// <summary>The frame of the last window step.</summary>
    public int Frame => _frame;

    /// <summary>The art made one item per step; tests put their own items here.</summary>
    internal Func<object?>[] Art
    {
        get => _art;
        set => _art = value;
    }

    internal List<ResourceRequest<object>> Loads => _loads;

    internal List<object> Held => _held;

    internal Dictionary<string, int> Waits => _waits;

    internal float BegunAt => _begunAt;

    internal float WaitLineAt => _waitLineAt;

    /// <summary>A tool kit took a step: the next step is the window warm-up's.</summary>
    public void GiveTurn() => _windowWarmTurn = true;

    /// <summary>Late in every frame: one window step when its turn has come and the frame is calm.</summary>
    public void Update()
    {
        if (_piece == WindowWarmPiece.Done)
        {
            return;
        }

        if (!_marks.On)
        {
            _piece = WindowWarmPiece.Done;
            _held.Clear();
            return;
        }

        // The windows wait until the tool warm-up is planned, and while a plane flies: a flight is no calm moment for
        // building a picker the player is not looking at.
        if (!_marks.Planned || _panel.PlaneGame)
        {
            return;
        }

        _cadence.Track();
        int frame = _engine.FrameCount;
        if (_marks.StepFrame == frame || _marks.KitBuiltFrame == frame || frame - _frame < StepFrames
            || frame - _marks.StepFrame < StepFrames || _panel.Frame >= 0 || (_host.ToolWarmupHasPieces && !_windowWarmTurn)
            || !_cadence.Calm(out _))
        {
            return;
        }

        if (_begunAt < 0f)
        {
            _begunAt = (float)_engine.RealTime;
        }

        WindowWarmPiece piece = _piece;
        bool finished;
        DivuvoWarmParts.Begin();
        try
        {
            finished = WarmPiece(piece);
        }
        catch (Exception exception)
        {
            Log.Warning("DIVUVO_WINDOW_WARMUP_FAULT piece=" + piece + " " + exception.GetType().Name + ": " + exception.Message);
            DropWindowWarmPiece(piece);
            finished = true;
        }
        finally
        {
            LastParts = DivuvoWarmParts.End();
        }

        _windowWarmTurn = false;
        _frame = frame;
        if (!finished)
        {
            return;
        }

        _piece = piece + 1;
        if (_piece == WindowWarmPiece.Done)
        {
            _held.Clear();
            Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_WINDOW_WARMUP done art={0} seconds={1:0.00}",
                _artNext, _engine.RealTime - _begunAt));
        }
    }

    /// <summary>The parts the last window step named, with their milliseconds ("-" when it named none).</summary>
    public string LastParts { get; private set; } = "-";

    /// <summary>One step of a piece; true when the piece is finished. The art is made item by item, each picker takes
    /// its own warm steps, and the tool rent offer is built in one step.</summary>
    public bool WarmPiece(WindowWarmPiece piece)
    {
        switch (piece)
        {
            case WindowWarmPiece.Art:
                return WarmArt();
            case WindowWarmPiece.Ships or WindowWarmPiece.Worlds or WindowWarmPiece.Helis or WindowWarmPiece.Planes:
                return _host.WarmPicker(piece);
            case WindowWarmPiece.Rent:
                _host.WarmToolRentOffer();
                DivuvoWarmParts.Part("tool_rent_offer");
                return true;
            default:
                return true;
        }
    }

    /// <summary>After a failed piece: a tool rent offer built ahead and not open is destroyed and forgotten; other
    /// pieces have nothing to drop. A fault while dropping is swallowed.</summary>
    private void DropWindowWarmPiece(WindowWarmPiece piece)
    {
        try
        {
            if (piece == WindowWarmPiece.Rent)
            {
                _host.DropToolRentOffer();
            }
        }
        catch (Exception)
        {
        }
    }

    /// <summary>Makes the next item of the drawn art; true once none is left.</summary>
    public bool WarmArt()
    {
        if (_artNext >= _art.Length)
        {
            return true;
        }

        int index = _artNext++;
        _art[index]();
        DivuvoWarmParts.Part(index < s_artParts.Length ? s_artParts[index] : "art");
        return _artNext >= _art.Length;
    }
}
