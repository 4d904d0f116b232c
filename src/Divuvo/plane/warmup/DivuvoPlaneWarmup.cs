using System.Diagnostics;
using Divuvo.Engine.Logging;

namespace Divuvo.Plane.Warmup;

/// <summary>
/// The first flight of a run would stutter where the plane's tools and effects first appear: their looks are made on
/// first use and their programs finished at their first draw. So, while the game's warm-ups are on, the first plane
/// session made ready makes the tool looks at once (the balloons, the booster with the tools' sounds, the ice) and
/// draws the plane's materials once out of sight (<see cref="DivuvoPlaneWarmDraw"/>), under the cloud veil the session
/// loaded behind. Each part runs once a run, not once a session; a fault gives both up for the run and takes the draw
/// away. The draw stands for exactly one frame: the plane's frame after it removes it.
/// </summary>
internal sealed class DivuvoPlaneWarmup : IDisposable
{
    private readonly Func<bool> _warmupsOn;
    private readonly Func<bool> _cameraReady;
    private readonly Func<int> _frameNow;
    private readonly DivuvoPlaneWarmDraw _draw;
    private bool _planeWarmLooksDone;
    private bool _planeWarmShadersDone;

    /// <param name="warmupsOn">Whether the game's warm-ups are on.</param>
    /// <param name="cameraReady">Whether the host's camera exists (the draw stands at it).</param>
    /// <param name="frameNow">The engine's frame number.</param>
    /// <param name="draw">The hidden draw.</param>
    public DivuvoPlaneWarmup(Func<bool> warmupsOn, Func<bool> cameraReady, Func<int> frameNow, DivuvoPlaneWarmDraw draw)
    {
        _warmupsOn = warmupsOn;
        _cameraReady = cameraReady;
        _frameNow = frameNow;
        _draw = draw;
    }

    /// <summary>Makes the balloons' look; true when it exists.</summary>
    public Func<bool> BalloonsLook { get; set; } = static () => false;

    /// <summary>Makes the booster's look and the plane tools' sounds; true when the look exists.</summary>
    public Func<bool> BoosterLook { get; set; } = static () => false;

    /// <summary>Whether the plane tools' sounds exist.</summary>
    public Func<bool> ToolsAudio { get; set; } = static () => false;

    /// <summary>Makes the ice's look, hidden; true when it exists.</summary>
    public Func<bool> IceLook { get; set; } = static () => false;

    /// <summary>The warm-up's switch: 0 never (for measuring the flight without it), negative follows the game's
    /// warm-ups, positive always runs whatever they say.</summary>
    public int Mode { get; set; } = -1;

    /// <summary>Warm-ups run.</summary>
    public int Count { get; private set; }

    /// <summary>What the last one did ("looks=…", "programs=…"), empty before any.</summary>
    public string What { get; private set; } = string.Empty;

    /// <summary>How long the last one took, milliseconds.</summary>
    public double Milliseconds { get; private set; }

    public bool LooksDone => _planeWarmLooksDone;

    public bool ShadersDone => _planeWarmShadersDone;

    /// <summary>The hidden draw.</summary>
    public DivuvoPlaneWarmDraw Draw => _draw;

    /// <summary>A plane session was made ready: warm what has not been warmed in this run.</summary>
    public void PlaneWarmupFlightLoaded()
    {
        if ((_planeWarmLooksDone && _planeWarmShadersDone) || Mode == 0 || (Mode < 0 && !_warmupsOn()))
        {
            return;
        }

        long start = Stopwatch.GetTimestamp();
        string what = string.Empty;
        try
        {
            if (!_planeWarmLooksDone)
            {
                _planeWarmLooksDone = true;
                bool balloons = BalloonsLook();
                bool booster = BoosterLook();
                bool audio = ToolsAudio();
                bool ice = IceLook();
                what = "looks=balloons" + Sign(balloons) + ",booster" + Sign(booster) + ",tools_audio" + Sign(audio) + ",ice" + Sign(ice);
            }

            if (!_planeWarmShadersDone && _cameraReady())
            {
                _planeWarmShadersDone = true;
                what += (what.Length > 0 ? " " : string.Empty) + "programs=" + _draw.PlaneWarmDraw();
            }
        }
        catch (Exception exception)
        {
            Log.Warning("DIVUVO_PLANE_WARMUP_FAULT " + exception.GetType().Name + ": " + exception.Message);
            _planeWarmLooksDone = _planeWarmShadersDone = true;
            EndPlaneWarmDraw();
        }

        Count++;
        What = what;
        Milliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        Log.Info("DIVUVO_PLANE_WARMUP " + (what.Length > 0 ? what : "nothing") + " ms=" + Milliseconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The plane's frame: the draw made in an earlier frame has been seen, and goes.</summary>
    public void UpdatePlaneWarmup()
    {
        if (_draw.Frame >= 0 && _draw.Frame < _frameNow())
        {
            EndPlaneWarmDraw();
        }
    }

    /// <summary>Takes the hidden draw away (also when a session without a plane begins).</summary>
    public void EndPlaneWarmDraw() => _draw.End();

    public void Dispose() => _draw.Dispose();

    private static string Sign(bool made) => made ? "+" : "-";
}
