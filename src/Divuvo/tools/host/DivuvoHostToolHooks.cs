using System.Numerics;

namespace Divuvo.Tools.Host;

/// <summary>A host-run tool whose state still lives in the host, joined to the tool set by its hooks: each hook is
/// the host's own method for it, or nothing. It goes away when the tool becomes an object of its own.</summary>
internal sealed class DivuvoHostToolHooks : IDivuvoHostTool
{
    public DivuvoHostToolHooks(DivuvoToolSelection selection, Action clear)
    {
        Selection = selection;
        OnClear = clear;
    }

    public DivuvoToolSelection Selection { get; }

    public Action OnClear { get; }

    public Action<bool>? OnPicked { get; init; }

    public Action<ulong, Vector2>? OnPointerDown { get; init; }

    public Action<Vector2>? OnPointerMove { get; init; }

    public Action<Vector2, Vector2>? OnPointerUp { get; init; }

    public Action? OnPointerCancel { get; init; }

    public Action<float>? OnStep { get; init; }

    /// <summary>False while a test runs the tool's clock by hand.</summary>
    public Func<bool>? OnSteppedBySet { get; init; }

    public Action<float>? OnRebase { get; init; }

    public Action? OnDispose { get; init; }

    public bool SteppedBySet => OnStep is not null && (OnSteppedBySet?.Invoke() ?? true);

    public void Picked(bool inHand) => OnPicked?.Invoke(inHand);

    public void PointerDown(ulong gesture, Vector2 screen) => OnPointerDown?.Invoke(gesture, screen);

    public void PointerMove(Vector2 screen) => OnPointerMove?.Invoke(screen);

    public void PointerUp(Vector2 startScreen, Vector2 endScreen) => OnPointerUp?.Invoke(startScreen, endScreen);

    public void PointerCancel() => OnPointerCancel?.Invoke();

    public void Step(float seconds) => OnStep?.Invoke(seconds);

    public void Rebase(float offsetX) => OnRebase?.Invoke(offsetX);

    public void Clear() => OnClear();

    public void Dispose() => OnDispose?.Invoke();
}
