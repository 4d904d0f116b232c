namespace Divuvo.Engine.Input;

/// <summary>Where the loop reads input from: the window (<see cref="RaylibInputSource"/>) or a test (<see cref="InjectedInputSource"/>).</summary>
public interface IInputSource
{
    /// <summary>
    /// Writes the current state into <paramref name="snapshot"/>, which still holds the previous
    /// frame's state: held keys and buttons, pointer, screen size, focus; the wheel and the
    /// characters must be replaced with what happened since the previous poll.
    /// </summary>
    void Poll(InputSnapshot snapshot);
}
