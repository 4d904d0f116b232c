using System.Numerics;

namespace Divuvo.Tools.Ufo;

/// <summary>What the saucer needs of the host beyond the world port: the shown ship's mesh, hiding it, the heat look's
/// cuts, the event lights' fires, the bite's road, the tools' fault count, and the helicopter that flies it and lays its beam's field.</summary>
internal interface IDivuvoUfoHost
{
    /// <summary>Vertices of the shown ship's mesh, or null while nothing is drawn.</summary>
    int? PresentedShipVertexCount { get; }

    /// <summary>Vertices of the session's last snapshot (0 without a session).</summary>
    int SessionVertexCount { get; }

    /// <summary>Shows or hides the player's ship's picture (a no-op while nothing is drawn).</summary>
    void ShowShip(bool shown);

    /// <summary>The heat look keeps a burnt slot's two faces glowing while they cool.</summary>
    void NoteHeatKeepCut(ulong session, int vertexCount, int[] left, int[] right, float scale);

    /// <summary>Tells the event lights which fires are the saucer's own (once).</summary>
    void InstallAlienFire(Func<float, float, float> alienFireAt);

    /// <summary>One bite: a destroy disc on the session's road. Taken at once, it is counted through
    /// <paramref name="count"/> and its landing returned; under the owned runtime it is staged (false while one waits)
    /// and counted when the runtime answers.</summary>
    bool Bite(Vector2 at, float radius, Func<bool, bool> count);

    /// <summary>A fault a tool handled under its own guard, for the tools' count.</summary>
    void CountFault();

    /// <summary>The saucer's arrival (or departure) cue on the helicopter's voices.</summary>
    void SaucerCue(bool arriving);

    /// <summary>The helicopter flies the saucer as its "ufo" kind: where its body and its hatch are in the world;
    /// false while no saucer is out to work (none called, parked, crashed or leaving).</summary>
    bool SaucerFlown(out Vector2 body, out Vector2 hatch);

    /// <summary>The beam holds the ship (its live hull within <paramref name="bounds"/>: min x, min y, max x, max y)
    /// this frame: the helicopter's tractor lays the beam's field to steer the ship's middle towards
    /// <paramref name="target"/> (false when it cannot).</summary>
    bool HoldInBeam(Vector2 target, Vector4 bounds);

    /// <summary>The beam bears up the hull it crosses of a ship too big to hang in it whole: the beam's field is laid
    /// from <paramref name="a"/> to <paramref name="b"/> this frame (false when it cannot be).</summary>
    bool BearInBeam(Vector2 a, Vector2 b);

    /// <summary>People the saucer's beam has taken in at its mouth since the crew's session began (0 without a crew).</summary>
    int PeopleTaken => 0;
}
