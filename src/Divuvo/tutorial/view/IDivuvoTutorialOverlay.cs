namespace Divuvo.Tutorial;

/// <summary>What the lesson's driver needs of its overlay: one frame a call, and whether it still stands.</summary>
public interface IDivuvoTutorialOverlay
{
    /// <summary>False once its HUD was torn down.</summary>
    bool Alive { get; }

    void Present(in DivuvoTutorialViewFrame frame, float deltaSeconds);
}
