using Divuvo.Engine.Logging;

namespace Divuvo.Tools.Host;

/// <summary>
/// The effects of one host-run tool and the one rule for making them: made on first need; when making them throws,
/// one <c>DIVUVO_NEW_TOOL_FAULT</c> line names the tool and the hook, and the effects stay off (the tool goes on
/// without them) until the next session. Every tool makes its effects through this, so the rule is written once.
/// </summary>
/// <typeparam name="T">What the tool draws and sounds with.</typeparam>
internal sealed class DivuvoToolEffects<T>
    where T : class
{
    private readonly string _tool;
    private readonly string _hook;
    private readonly string? _line;
    private T? _made;
    private bool _faulted;

    /// <param name="tool">The tool's name in the fault line.</param>
    /// <param name="hook">The hook the fault line names (the kit, or the step that makes them).</param>
    /// <param name="line">A tool whose effects log a line of their own: its text, before the exception.</param>
    public DivuvoToolEffects(string tool, string hook = "Kit", string? line = null)
    {
        _tool = tool;
        _hook = hook;
        _line = line;
    }

    /// <summary>The effects, or null before they are made or after a fault.</summary>
    public T? Made => _made;

    /// <summary>A fault switched the effects off until the next session.</summary>
    public bool Faulted => _faulted;

    /// <summary>The effects are made, or their making failed and stays off until the next session.</summary>
    public bool Kitted => _made is not null || _faulted;

    /// <summary>The effects, made now when they are not yet (none after a fault).</summary>
    public T? Ensure(Func<T> make)
    {
        if (_made is not null || _faulted)
        {
            return _made;
        }

        try
        {
            _made = make();
        }
        catch (Exception exception)
        {
            Fault(exception);
        }

        return _made;
    }

    /// <summary>The rule's fault: the line, and the effects off until the next session (the made ones are kept for
    /// the tool to clear or free). A fault of a later hook of the effects (their step, their frame) names it.</summary>
    public void Fault(Exception exception, string? hook = null)
    {
        _faulted = true;
        Log.Error((hook is null && _line is not null ? _line : "DIVUVO_NEW_TOOL_FAULT tool=" + _tool + " hook=" + (hook ?? _hook)
            + " disabled=1 until=next_session ") + exception);
    }

    /// <summary>Off until the next session for a fault the tool set has logged already.</summary>
    public void Off() => _faulted = true;

    /// <summary>A new session: the effects may be made again.</summary>
    public void BeginSession() => _faulted = false;

    /// <summary>Frees the effects; the next need makes them again.</summary>
    public void Forget() => _made = null;
}
