namespace Divuvo.Plane.Sky.Events;

/// <summary>What the sky events' clockwork asks of the plane it plays on: where things are, and the effects of each
/// step. Points are indices of the plane's drawn points.</summary>
public interface IDivuvoPlaneSkyEventActs
{
    /// <summary>The point is still one of the plane's, with a position.</summary>
    bool PointValid(int vertex);

    /// <summary>The pressed point will have reached the strike's channel within <paramref name="lead"/> seconds.</summary>
    bool PointMeetsChannel(int vertex, float lead);

    /// <summary>The pressed point has reached the channel (or is gone).</summary>
    bool PointAtChannel(int vertex);

    /// <summary>The warning ended: the leader reaches for the nose (or wing tip); a storm's strike also sends its bolt
    /// into the sea.</summary>
    void Fire(bool storm, bool wing);

    /// <summary>The leader attached: the channel's foot is on the plane.</summary>
    void Attach(bool player);

    /// <summary>One sweep frame: the foot follows the fuselage's top under the channel; false once it passed the fin.</summary>
    bool Sweep();

    /// <summary>The bolt at the pressed point; true when the plane took it.</summary>
    bool PointStrike(int vertex);

    /// <summary>The channel flares again at the pressed point once the point passed through it.</summary>
    void Restrike(int vertex);

    void Fizzled(string line);

    void BallBegan(string why);

    /// <summary>The ball came through the cockpit glass.</summary>
    void ThroughGlass();

    void Burst();

    void TailExit();
}
