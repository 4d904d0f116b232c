using System.Text;
using Divuvo.Engine.Logging;
using Divuvo.Features;

namespace Divuvo.Host;

/// <summary>The phases of the frame the host runs the feature list in, in frame order.</summary>
internal enum DivuvoFeaturePhase
{
    /// <summary>First of every frame, before the game has started too: the window's own keys.</summary>
    Keys,

    /// <summary>Early frame, once the game has started, after the loading and pause screens: the settings notice and
    /// the shipyard's frame.</summary>
    Early,

    /// <summary>Early frame, once the game has started: the prompts before the offers have their say.</summary>
    BeforeOffers,

    /// <summary>Right after, with the services on: ads, connectivity, consent, the analytics frame.</summary>
    Services,

    /// <summary>After the offers had their say: rentals, the restart pulse, the HUD, god mode, event notices.</summary>
    AfterOffers,

    /// <summary>After the frame's ticks, on whichever stepping road ran them: the split-ship scenario.</summary>
    Ticks,

    /// <summary>As the world is presented, before its picture is drawn: the final frame's grade for the snapshot the
    /// picture is drawn from.</summary>
    Present,

    /// <summary>Right after the world's picture is drawn, while a world presentation stands: the storm's look for the
    /// camera, then the event lights from the live session.</summary>
    Presented,

    /// <summary>Late frame, after the coherent read and before the camera follows: the saucer, the helicopter, the
    /// beasts and the plane.</summary>
    Flyers,

    /// <summary>Late frame, once the camera has followed: the own fish, the sky bombs, the tools, the tour.</summary>
    World,

    /// <summary>The world's own frame, only while a session runs in a world that is not the open sea.</summary>
    WorldLive,

    /// <summary>After the world's frame: the crew and the heat look's zones.</summary>
    AfterWorld,

    /// <summary>Every late frame, whatever the host's state: the first-run lesson and the sound.</summary>
    Late,

    /// <summary>Last of the frame, after the frame's diagnostics: the warm-ups, in frames calm enough for them.</summary>
    Warmups,
}

/// <summary>
/// The features of the frame in frame order, built once in <c>DivuvoFeatureSet.BuildFrame</c>, and the one runner
/// they run under. A step is a feature's hook (its frame or its draw) or a piece of the host's own work that sits
/// between features (the host's work keeps the host's fault rule: it sends the host to its error state). A feature's
/// frame that throws while the world is stepped or presented (the phases of <see cref="SendsToErrorState"/>) is the
/// world's fault: it leaves the phase to the host's guard, which puts the host in its error state, and the automatic
/// restart brings the world back. Anywhere else a hook that throws logs one <c>DIVUVO_FEATURE_FAULT</c> line (feature,
/// hook, until when), clears that feature and keeps it off until the next session, so a fault that would repeat every
/// frame cannot cut every frame short; the other features and the game run on. How a feature joins is written on
/// <see cref="IDivuvoFeature"/>.
/// </summary>
internal sealed class DivuvoFeatureList
{
    /// <summary>One step of the list: a feature's frame or draw hook, or the host's own work.</summary>
    public readonly record struct Step(DivuvoFeaturePhase Phase, string Name, IDivuvoFeature? Feature, bool Draws, Action? HostWork)
    {
        public static Step Frame(DivuvoFeaturePhase phase, string name, IDivuvoFeature feature) => new(phase, name, feature, false, null);

        public static Step Drawing(DivuvoFeaturePhase phase, string name, IDivuvoFeature feature) => new(phase, name, feature, true, null);

        public static Step Host(DivuvoFeaturePhase phase, string name, Action work) => new(phase, name, null, false, work);
    }

    /// <summary>An order the frame relies on: <see cref="First"/> runs before <see cref="Then"/>, for <see cref="Why"/>.</summary>
    public readonly record struct Need(string First, string Then, string Why);

    private readonly Step[] _steps;
    private readonly int[] _featureOf;
    private readonly IDivuvoFeature[] _features;
    private readonly string[] _featureNames;
    private readonly bool[] _off;
    private readonly Func<DivuvoFeatureFrame> _frame;
    private ulong _session;
    private bool _hasSession;

    /// <param name="steps">In frame order.</param>
    /// <param name="needs">The orders the frame relies on; a list that breaks one is refused.</param>
    /// <param name="frame">The frame's context as a step sees it when its turn comes (the camera may have moved
    /// since the phase began).</param>
    public DivuvoFeatureList(Step[] steps, Need[] needs, Func<DivuvoFeatureFrame> frame)
    {
        _steps = steps;
        _frame = frame;
        _featureOf = new int[steps.Length];
        Dictionary<string, int> at = new(StringComparer.Ordinal);
        List<IDivuvoFeature> features = [];
        List<string> names = [];
        for (int i = 0; i < steps.Length; i++)
        {
            Step step = steps[i];
            if ((step.Feature is null) == (step.HostWork is null) || string.IsNullOrWhiteSpace(step.Name))
            {
                throw new ArgumentException("A step is one feature's hook or the host's work, with a name: step " + i, nameof(steps));
            }

            if (!at.TryAdd(step.Name, i))
            {
                throw new ArgumentException("Step named twice: " + step.Name, nameof(steps));
            }

            if (i > 0 && step.Phase < steps[i - 1].Phase)
            {
                throw new ArgumentException("Step out of its phase's place: " + step.Name, nameof(steps));
            }

            _featureOf[i] = -1;
            if (step.Feature is { } feature)
            {
                int index = features.IndexOf(feature);
                if (index < 0)
                {
                    index = features.Count;
                    features.Add(feature);
                    names.Add(step.Name);
                }

                _featureOf[i] = index;
            }
        }

        foreach (Need need in needs)
        {
            if (!at.TryGetValue(need.First, out int first) || !at.TryGetValue(need.Then, out int then))
            {
                throw new ArgumentException("A need names a step the list has not: " + need.First + " before " + need.Then, nameof(needs));
            }

            if (first >= then)
            {
                throw new InvalidOperationException("The feature list breaks its order: " + need.First + " must run before " + need.Then
                    + " (" + need.Why + ")");
            }
        }

        _features = [.. features];
        _featureNames = [.. names];
        _off = new bool[_features.Length];
    }

    /// <summary>Test seam: runs inside every hook of a feature before its own work (a fault injected here is handled
    /// like the feature's own).</summary>
    public Action<string, string>? HookProbe { get; set; }

    /// <summary>Faults logged since start-up, of every feature.</summary>
    public int Faults { get; private set; }

    /// <summary>The steps, in frame order.</summary>
    public IReadOnlyList<Step> Steps => _steps;

    /// <summary>Whether a fault switched the feature of the named step off for the rest of this session.</summary>
    public bool Off(string name)
    {
        for (int i = 0; i < _steps.Length; i++)
        {
            if (_steps[i].Name == name)
            {
                return _featureOf[i] >= 0 && _off[_featureOf[i]];
            }
        }

        return false;
    }

    /// <summary>The steps of one phase, in list order.</summary>
    public void Run(DivuvoFeaturePhase phase)
    {
        for (int i = 0; i < _steps.Length; i++)
        {
            ref readonly Step step = ref _steps[i];
            if (step.Phase != phase)
            {
                continue;
            }

            if (step.HostWork is { } work)
            {
                work();
                continue;
            }

            int feature = _featureOf[i];
            if (_off[feature])
            {
                continue;
            }

            DivuvoFeatureFrame frame = _frame();
            string hook = step.Draws ? "Draw" : "Frame";
            try
            {
                HookProbe?.Invoke(_featureNames[feature], hook);
                if (step.Draws)
                {
                    _features[feature].Draw(frame);
                }
                else
                {
                    _features[feature].Frame(frame);
                }
            }
            catch (Exception exception) when (!SendsToErrorState(phase))
            {
                Fault(feature, hook, exception);
            }
        }
    }

    /// <summary>The phases that run inside the host's guarded stepping and world frame: the frame's ticks, the world's
    /// presentation and the late world frame. A feature that throws there sends the host to its error state.</summary>
    public static bool SendsToErrorState(DivuvoFeaturePhase phase) => phase is DivuvoFeaturePhase.Ticks
        or DivuvoFeaturePhase.Present or DivuvoFeaturePhase.Presented or DivuvoFeaturePhase.Flyers or DivuvoFeaturePhase.World
        or DivuvoFeaturePhase.WorldLive or DivuvoFeaturePhase.AfterWorld;

    /// <summary>The one place a new session is seen: the first call with another session's id tells every feature, in
    /// list order, before any of them runs a frame of it, and switches every faulted feature on again.</summary>
    public void BeginSessionIfNew(ulong sessionId)
    {
        if (_hasSession && sessionId == _session)
        {
            return;
        }

        _hasSession = true;
        _session = sessionId;
        Array.Clear(_off);
        for (int i = 0; i < _features.Length; i++)
        {
            Guarded(i, "BeginSession", sessionId, static (IDivuvoFeature f, ulong id) => f.BeginSession(id));
        }
    }

    /// <summary>The world recentred: every feature that is on moves its world positions, in list order.</summary>
    public void Rebase(float offsetX)
    {
        for (int i = 0; i < _features.Length; i++)
        {
            if (!_off[i])
            {
                Guarded(i, "Rebase", offsetX, static (IDivuvoFeature f, float x) => f.Rebase(x));
            }
        }
    }

    /// <summary>Every feature freed when the host goes away, the last of the list first (a feature goes before what
    /// it was built on), on or off. A dispose that throws logs its fault line and the rest are freed still; the
    /// feature is not cleared, its pictures and voice being what it was letting go.</summary>
    public void Dispose()
    {
        for (int i = _features.Length - 1; i >= 0; i--)
        {
            try
            {
                HookProbe?.Invoke(_featureNames[i], "Dispose");
                _features[i].Dispose();
            }
            catch (Exception exception)
            {
                _off[i] = false;
                Fault(i, "Dispose", exception, clears: false);
            }
        }
    }

    /// <summary>The list in frame order, one step a line (<c>phase: step</c>, the host's own work marked), as the
    /// frame-order page of the notes gives it.</summary>
    public string Describe()
    {
        StringBuilder text = new();
        foreach (Step step in _steps)
        {
            text.Append(step.Phase).Append(": ").Append(step.Name);
            if (step.HostWork is not null)
            {
                text.Append(" (host)");
            }

            text.Append('\n');
        }

        return text.ToString();
    }

    private void Guarded<T>(int feature, string hook, T value, Action<IDivuvoFeature, T> call)
    {
        try
        {
            HookProbe?.Invoke(_featureNames[feature], hook);
            call(_features[feature], value);
        }
        catch (Exception exception)
        {
            Fault(feature, hook, exception);
        }
    }

    /// <summary>The fault rule: the first fault of a feature this session logs, clears the feature and switches it
    /// off; later ones are not heard (the feature is called no more).</summary>
    private void Fault(int feature, string hook, Exception exception, bool clears = true)
    {
        if (_off[feature])
        {
            return;
        }

        _off[feature] = true;
        Faults++;
        Log.Error("DIVUVO_FEATURE_FAULT feature=" + _featureNames[feature] + " hook=" + hook + " disabled=1 until=next_session " + exception);
        if (!clears)
        {
            return;
        }

        try
        {
            _features[feature].Clear();
        }
        catch (Exception clear)
        {
            Log.Error("DIVUVO_FEATURE_FAULT feature=" + _featureNames[feature] + " hook=Clear " + clear);
        }
    }
}
