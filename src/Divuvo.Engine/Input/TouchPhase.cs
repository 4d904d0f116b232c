/*
 * Stages of a pointer's contact, carried by Touch as its Phase.
 */
namespace Divuvo.Engine.Input;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}
