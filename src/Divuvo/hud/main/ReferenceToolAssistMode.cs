namespace Divuvo.Hud.Main;

/// <summary>Which assist the selected tool needs beside the bar. <see cref="WaveRadius"/> and
/// <see cref="FuseBombPlacement"/> are second names of <see cref="Radius"/> and <see cref="Hint"/>.</summary>
public enum ReferenceToolAssistMode
{
    None = 0,
    Hint = 1,
    Toggle = 2,
    Radius = 3,
    Detonate = 4,
    WaveRadius = 3,
    FuseBombPlacement = 1,
}
