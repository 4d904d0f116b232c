namespace Divuvo.Host;

/// <summary>The three layers that take the night light each in their own measure.</summary>
public enum NightLayer
{
    Objects = 0,
    Sea = 1,
    Sky = 2,
}
