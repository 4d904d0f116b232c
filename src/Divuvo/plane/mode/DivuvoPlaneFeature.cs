using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Features;

namespace Divuvo.Plane;

/// <summary>
/// Plane mode's place in the frame: one feature of the list whose frame runs the plane's parts in their own fixed
/// order, one order while a plane flies (the round, the sky, the looks, the damage, the sound) and another while none
/// does (each part hides, leaves or falls silent). A world recentre moves what the plane keeps in world coordinates
/// (its contrail, the tools' lift field, its smoke, the birds and the sky's strikes), in that order. A fault in any
/// part is the feature's: the list switches plane mode's parts off together until the next session, and they are put
/// away as when no plane flies.
/// </summary>
internal sealed class DivuvoPlaneFeature : IDivuvoFeature
{
    /// <summary>One part of the plane's frame, named for the list it sits in.</summary>
    public readonly record struct Part(string Name, Action<DivuvoFeatureFrame> Run);

    private readonly Func<bool> _flying;
    private readonly Part[] _flyingParts;
    private readonly Part[] _awayParts;
    private readonly (string Name, Action<float> Follow)[] _rebase;
    private readonly (string Name, Action Begin)[] _begin;
    private readonly IDisposable? _views;

    /// <param name="flying">Whether plane mode is on this frame.</param>
    /// <param name="flyingParts">The parts' frames while a plane flies, in frame order.</param>
    /// <param name="awayParts">The parts put away while none does, in frame order.</param>
    /// <param name="rebase">What follows a recentre, in order.</param>
    /// <param name="views">The plane's views, freed when the game is torn down.</param>
    /// <param name="begin">What starts over at a new session, in order, before any part's frame of it.</param>
    public DivuvoPlaneFeature(Func<bool> flying, Part[] flyingParts, Part[] awayParts, (string Name, Action<float> Follow)[] rebase,
        IDisposable? views = null, (string Name, Action Begin)[]? begin = null)
    {
        _begin = begin ?? [];
        _views = views;
        _flying = flying;
        _flyingParts = flyingParts;
        _awayParts = awayParts;
        _rebase = rebase;
    }

    /// <summary>Recentrings followed in this game.</summary>
    public int Shifts { get; private set; }

    /// <summary>The parts of the frame in order, one a line, the flying order first, then what follows a recentre and a
    /// new session.</summary>
    public string Describe() =>
        string.Join('\n', _flyingParts.Select(p => "flying: " + p.Name).Concat(_awayParts.Select(p => "away: " + p.Name))
            .Concat(_rebase.Select(r => "rebase: " + r.Name)).Concat(_begin.Select(b => "new session: " + b.Name))) + "\n";

    void IDivuvoFeature.Frame(in DivuvoFeatureFrame frame)
    {
        Part[] parts = _flying() ? _flyingParts : _awayParts;
        for (int i = 0; i < parts.Length; i++)
        {
            parts[i].Run(frame);
        }
    }

    /// <summary>A new session reaches the parts that keep one, flying or not, before the first frame of it.</summary>
    void IDivuvoFeature.BeginSession(ulong sessionId)
    {
        for (int i = 0; i < _begin.Length; i++)
        {
            _begin[i].Begin();
        }
    }

    void IDivuvoFeature.Rebase(float offsetX)
    {
        if (offsetX == 0f || !float.IsFinite(offsetX))
        {
            return;
        }

        Shifts++;
        for (int i = 0; i < _rebase.Length; i++)
        {
            _rebase[i].Follow(offsetX);
        }

        if (_flying())
        {
            Log.Info("DIVUVO_MVP_PLANE_REBASE offset=" + offsetX.ToString("0", CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The game is torn down: the plane's views free what they hold on the GPU and in the mixer.</summary>
    void IDisposable.Dispose() => _views?.Dispose();

    /// <summary>A fault switched plane mode off: its parts are put away as when no plane flies.</summary>
    void IDivuvoFeature.Clear()
    {
        for (int i = 0; i < _awayParts.Length; i++)
        {
            _awayParts[i].Run(default);
        }
    }
}
