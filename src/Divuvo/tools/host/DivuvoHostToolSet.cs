using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Features;

namespace Divuvo.Tools.Host;

/// <summary>
/// The host-run tools, built once from the list in <c>DivuvoFeatureSet.BuildTools</c>, and the one fault rule they
/// run under: a hook that throws logs one <c>DIVUVO_NEW_TOOL_FAULT</c> line (tool, hook, until when), clears that
/// tool and keeps it off until the next session; the other tools and the game run on. The host routes picked,
/// pointer, step, rebase, draw, the new session and dispose here and never to a tool directly. How a tool joins is
/// written on <see cref="IDivuvoHostTool"/>.
/// </summary>
internal sealed class DivuvoHostToolSet
{
    private delegate void Hook<TArgs>(IDivuvoHostTool tool, in TArgs args);

    private readonly IDivuvoHostTool[] _tools;
    private readonly IDivuvoHostTool?[] _bySelection = new IDivuvoHostTool?[DivuvoNewTools.Count];
    private readonly bool[] _faulted = new bool[DivuvoNewTools.Count];

    /// <param name="tools">In the order they step, rebase and draw.</param>
    public DivuvoHostToolSet(IDivuvoHostTool[] tools)
    {
        _tools = tools;
        foreach (IDivuvoHostTool tool in tools)
        {
            int index = DivuvoNewTools.Index(tool.Selection);
            if (!DivuvoNewTools.Is(tool.Selection) || _bySelection[index] is not null)
            {
                throw new ArgumentException("Not a host-run tool, or one joined twice: " + tool.Selection, nameof(tools));
            }

            _bySelection[index] = tool;
        }
    }

    /// <summary>Test seam: runs inside every hook of a tool before its own work (a fault injected here is handled
    /// like the tool's own).</summary>
    public Action<DivuvoToolSelection, string>? HookProbe { get; set; }

    /// <summary>Faults logged since start-up, of every host-run tool.</summary>
    public int Faults { get; private set; }

    /// <summary>The joined tools, in list order.</summary>
    public IReadOnlyList<IDivuvoHostTool> Tools => _tools;

    /// <summary>The joined tool of a type (tests and the host's entry points reach a tool's own members here).</summary>
    public T Get<T>()
        where T : class, IDivuvoHostTool
    {
        foreach (IDivuvoHostTool tool in _tools)
        {
            if (tool is T found)
            {
                return found;
            }
        }

        throw new InvalidOperationException(typeof(T).Name + " has not joined the tool set");
    }

    /// <summary>Whether a fault switched the tool off for the rest of this session.</summary>
    public bool Disabled(DivuvoToolSelection selection) => DivuvoNewTools.Is(selection) && _faulted[DivuvoNewTools.Index(selection)];

    /// <summary>The starting value of the off switches: one per newer tool, all on.</summary>
    internal IReadOnlyList<bool> FaultedFlags => _faulted;

    public void Picked(DivuvoToolSelection selection, bool inHand) => Run(selection, "Picked", inHand, static (IDivuvoHostTool t, in bool h) => t.Picked(h));

    public void PointerDown(DivuvoToolSelection selection, ulong gesture, Vector2 screen) =>
        Run(selection, "PointerDown", (gesture, screen), static (IDivuvoHostTool t, in (ulong Gesture, Vector2 Screen) a) => t.PointerDown(a.Gesture, a.Screen));

    public void PointerMove(DivuvoToolSelection selection, Vector2 screen) =>
        Run(selection, "PointerMove", screen, static (IDivuvoHostTool t, in Vector2 s) => t.PointerMove(s));

    public void PointerUp(DivuvoToolSelection selection, Vector2 startScreen, Vector2 endScreen) =>
        Run(selection, "PointerUp", (startScreen, endScreen), static (IDivuvoHostTool t, in (Vector2 Start, Vector2 End) a) => t.PointerUp(a.Start, a.End));

    public void PointerCancel(DivuvoToolSelection selection) => Run(selection, "PointerCancel", 0, static (IDivuvoHostTool t, in int _) => t.PointerCancel());

    /// <summary>Every tool's frame, in list order; a tool a test clocks by hand is left to its test.</summary>
    public void Step(float seconds)
    {
        foreach (IDivuvoHostTool tool in _tools)
        {
            if (tool.SteppedBySet)
            {
                Run(tool.Selection, "Step", seconds, static (IDivuvoHostTool t, in float s) => t.Step(s));
            }
        }
    }

    /// <summary>Every tool fills its layers, in list order, after all have stepped.</summary>
    public void Draw()
    {
        foreach (IDivuvoHostTool tool in _tools)
        {
            Run(tool.Selection, "Draw", 0, static (IDivuvoHostTool t, in int _) => t.Draw());
        }
    }

    /// <summary>Every tool's lit bombs for the crew to run from, in list order.</summary>
    public void AddHazards(Crew.DivuvoCrewDollHazards hazards)
    {
        foreach (IDivuvoHostTool tool in _tools)
        {
            Run(tool.Selection, "Hazards", hazards, static (IDivuvoHostTool t, in Crew.DivuvoCrewDollHazards h) => t.AddHazards(h));
        }
    }

    public void Rebase(float offsetX)
    {
        foreach (IDivuvoHostTool tool in _tools)
        {
            Run(tool.Selection, "Rebase", offsetX, static (IDivuvoHostTool t, in float x) => t.Rebase(x));
        }
    }

    /// <summary>At a new session: every tool cleared (in selection order, each in its own guard) and on again.</summary>
    public void BeginSession()
    {
        foreach (IDivuvoHostTool? tool in _bySelection)
        {
            if (tool is not null)
            {
                ClearGuarded(tool);
            }
        }

        Array.Clear(_faulted);
    }

    /// <summary>Every tool frees what it holds, in list order, each in its own guard: a tool that fails to let go is
    /// logged and the rest still free theirs (nothing is switched off; the game is going away).</summary>
    public void Dispose()
    {
        foreach (IDivuvoHostTool tool in _tools)
        {
            try
            {
                HookProbe?.Invoke(tool.Selection, "Dispose");
                tool.Dispose();
            }
            catch (Exception exception)
            {
                Log.Error("DIVUVO_NEW_TOOL_FAULT tool=" + DivuvoToolCatalog.Name(tool.Selection) + " hook=Dispose " + exception);
            }
        }
    }

    /// <summary>The fault rule: the first fault of a tool this session logs, clears the tool and switches it off;
    /// later ones are not heard (the tool is called no more).</summary>
    public void Fault(DivuvoToolSelection selection, string hook, Exception? exception)
    {
        int index = DivuvoNewTools.Index(selection);
        if (_faulted[index])
        {
            return;
        }

        _faulted[index] = true;
        Faults++;
        IDivuvoHostTool? tool = _bySelection[index];
        LogFault(selection, hook, tool?.FaultUntil ?? "next_ship", exception);
        if (tool is not null)
        {
            ClearGuarded(tool);
        }
    }

    /// <summary>The fault rule for a tool the set does not hold (the asteroid, the falling loads, the saucer): the
    /// same count and line; the tool switches its own effects off until the next session.</summary>
    public void FaultOutside(DivuvoToolSelection selection, string hook, Exception exception)
    {
        Faults++;
        LogFault(selection, hook, "next_session", exception);
    }

    /// <summary>Counts a fault a tool not held by the set logged under its own guard.</summary>
    public void CountFault() => Faults++;

    private static void LogFault(DivuvoToolSelection selection, string hook, string until, Exception? exception) =>
        Log.Error("DIVUVO_NEW_TOOL_FAULT tool=" + DivuvoToolCatalog.Name(selection) + " hook=" + hook + " disabled=1 until=" + until + " " + exception);

    private static void ClearGuarded(IDivuvoHostTool tool)
    {
        try
        {
            tool.Clear();
        }
        catch (Exception clear)
        {
            Log.Error("DIVUVO_NEW_TOOL_FAULT tool=" + DivuvoToolCatalog.Name(tool.Selection) + " hook=Clear " + clear);
        }
    }

    /// <summary>The one place a tool's hook runs: not while the tool is off, and a throw is the fault rule's.</summary>
    private void Run<TArgs>(DivuvoToolSelection selection, string hook, in TArgs args, Hook<TArgs> call)
    {
        if (!DivuvoNewTools.Is(selection))
        {
            return;
        }

        int index = DivuvoNewTools.Index(selection);
        if (_faulted[index] || _bySelection[index] is not { } tool)
        {
            return;
        }

        try
        {
            HookProbe?.Invoke(selection, hook);
            call(tool, args);
        }
        catch (Exception exception)
        {
            Fault(selection, hook, exception);
        }
    }
}
