/*
 * The stages of a bomb slot; Free is zero, so clearing empties it.
 */
namespace Divuvo.Tools.SkyBombs;

internal enum DivuvoSkyBombState : byte
{
    Free,
    Queued,
    Waiting,
    Falling,
    Arming,
}
