namespace Divuvo.Tools.WorldTool;

/// <summary>Keyboard shortcuts pressed in one frame, as a bit set, applied in ascending bit order.</summary>
[Flags]
public enum AsyncKeyboardEdges : uint
{
    None = 0,
    TelegraphAhead = 1,
    TelegraphAstern = 2,
    TelegraphStop = 4,
    Storm = 8,
    Destroy = 16,
    Camera = 32,
    FitCamera = 64,
    Restart = 128,
    TurnNpc = 512,
    DropPerson = 1024,
    Tool1 = 2048,
    Tool2 = 4096,
    Tool3 = 8192,
    Tool4 = 16384,
    Tool5 = 32768,
    Tool6 = 65536,
    Tool7 = 131072,
    Tool8 = 262144,
    Tool9 = 524288,
    Move = 1048576,
    FuseBomb = 2097152,
    AlternateDown = 4194304,
    AlternateUp = 8388608,
}
