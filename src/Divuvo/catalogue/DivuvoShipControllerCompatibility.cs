/*
 * Names the numbers stored in NativeControllerCompatibility; an absent key reads as Unknown.
 */
namespace Divuvo.Catalogue;

public enum DivuvoShipControllerCompatibility
{
    Unknown = 0,
    ExactlyOnePrimaryTelegraph = 1,
    Incompatible = 2,
}
