namespace Divuvo.Host;

/// <summary>The interface sounds the host asks for.</summary>
public enum DivuvoUiCue
{
    Back = 2,
    PanelOpen = 5,
}
