namespace Divuvo.Features;

/// <summary>
/// One feature of the frame (the world's tide, the volcano, the sea beasts, the plane, the crew and the rest): the
/// object that owns its state. The host never calls a feature's frame directly; it runs a phase of the
/// <see cref="DivuvoFeatureList"/>, which calls every hook under the one fault rule, in the list's order.
/// </summary>
/// <remarks>
/// <para>How a feature joins:</para>
/// <list type="number">
/// <item>Build it once in <c>DivuvoFeatureSet</c>, with the narrow ports it reads through its constructor.</item>
/// <item>Implement only the hooks it has: every hook has an empty default. A new session is told in
/// <see cref="BeginSession"/>, before the feature's first frame of it, so the feature keeps no session id of its own
/// to compare; a world recentre is told in <see cref="Rebase"/>.</item>
/// <item>Add one step to the list in <c>DivuvoFeatureSet.BuildFrame</c>, in its phase, at the place it ran before;
/// where it must run before or after another, add the need beside it (the list checks every need when it is
/// built).</item>
/// </list>
/// <para>Do not catch faults in a hook to stay on: a hook that throws is the list's to handle. A frame that throws
/// while the world is stepped or presented (the ticks, the presentation, the late world frame) sends the host to its
/// error state; anywhere else the list logs one <c>DIVUVO_FEATURE_FAULT</c> line naming the feature and the hook,
/// clears the feature and keeps it off until the next session, and the rest of the game runs on.</para>
/// </remarks>
internal interface IDivuvoFeature : IDisposable
{
    /// <summary>A new session began: the feature puts away what it kept of the last one.</summary>
    void BeginSession(ulong sessionId)
    {
    }

    /// <summary>The feature's frame, at its place in the list.</summary>
    void Frame(in DivuvoFeatureFrame frame)
    {
    }

    /// <summary>The world recentred: every stored world x of the feature moves by <paramref name="offsetX"/>.</summary>
    void Rebase(float offsetX)
    {
    }

    /// <summary>The feature's pictures for this frame, at its draw step in the list.</summary>
    void Draw(in DivuvoFeatureFrame frame)
    {
    }

    /// <summary>Back to the state a new session finds; the list calls it when the feature faults.</summary>
    void Clear()
    {
    }

    /// <summary>Frees the feature's pictures and voice when the host goes away.</summary>
    void IDisposable.Dispose()
    {
    }
}
