using System.Numerics;

namespace Divuvo.Tools.Ufo;

/// <summary>What the saucer needs of the host beyond the world port: the shown ship's mesh, hiding it, the heat look's
/// cuts, the event lights' fires, the bite's road and the tools' fault count.</summary>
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
}
