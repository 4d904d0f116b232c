namespace Divuvo.Engine.Core;

/// <summary>Resumes in the first later frame where the condition holds (asked once per frame).</summary>
public sealed class WaitUntil : RoutineWait
{
    private readonly Func<bool> _condition;

    public WaitUntil(Func<bool> condition)
    {
        _condition = condition ?? throw new ArgumentNullException(nameof(condition));
    }

    public override void Begin(RoutineRunner runner)
    {
    }

    public override bool KeepWaiting(RoutineRunner runner) => !_condition();
}
