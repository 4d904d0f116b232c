namespace Divuvo.Helicopter;

/// <summary>The claw's states: stowed under the bay, paying out its cable, closing on a hull, holding what it closed
/// on, reeling back in.</summary>
internal enum HeliClawState : byte
{
    Stowed = 0,
    Lowering = 1,
    Closing = 2,
    Holding = 3,
    Raising = 4,
}
