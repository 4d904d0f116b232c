namespace Divuvo.Tools.WorldTool;

/// <summary>What the runtime tool queue did with a sample.</summary>
public enum DivuvoRuntimeToolStaging
{
    /// <summary>In the queue, behind what was there.</summary>
    Queued,

    /// <summary>Joined to a move of its gesture that had not been sent yet.</summary>
    Coalesced,

    /// <summary>Waits in its gesture's slot until the runtime frees a place.</summary>
    Waiting,

    /// <summary>A press that finds every slot or place taken; the press is declined.</summary>
    NoRoom,

    /// <summary>The gesture's state forbids this phase (no such gesture, another owner, a second press or ending).</summary>
    NotOwned,
}
