using System.Numerics;

namespace Divuvo.Presentation;

/// <summary>What launches a rocket: whether it is ready at a clock, and the launch itself (false when it did not fire).</summary>
public interface IDivuvoFireworksLauncher
{
    bool CanLaunch(double clock);

    bool Launch(double clock, Vector2 from);
}
