namespace Divuvo.Native;

/// <summary>The shape of the library's tool catalogue the game is built against: how many records it holds, how many
/// command slots they route to, and every flag bit a record may carry. The catalogue's checks and the game's tool
/// table read these, never a live session.</summary>
public static class NativeToolContract
{
    public const int ToolCapabilityCount = 39;
    public const int CommandToolSlotCount = 34;

    public const uint AllToolPhaseFlags = 15;
    public const uint OneShotToolPhaseFlags = 13;
    public const uint AllToolModifierFlags = 1;
    public const uint AllToolParameterFlags = 7;
    public const uint AllToolDependencyFlags = 1023;
}
