namespace Divuvo.Plane;

/// <summary>The plane damage's own clock (s), stepped once a plane frame and never set back: the damage's parts time
/// their cold edges and flickers by it.</summary>
internal sealed class PlaneDamageClock
{
    public float Seconds { get; private set; }

    public void Step(float dt) => Seconds += dt;
}
