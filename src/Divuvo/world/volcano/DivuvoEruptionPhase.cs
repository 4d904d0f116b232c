namespace Divuvo.World;

/// <summary>Where the volcano's eruption stands.</summary>
public enum DivuvoEruptionPhase : byte
{
    None = 0,
    BuildUp = 1,
    Volley = 2,
    Calm = 3,
}
