using System.Collections;

namespace Divuvo.Platform.Tolvane;

/// <summary>The publisher services SDK as a desktop build has it: nothing to contact, so it is ready at once.</summary>
public static class DivuvoTolvane
{
    /// <summary>True once <see cref="Initialize"/> has run.</summary>
    public static bool Ready { get; private set; }

    /// <summary>How many times start-up asked for the SDK (a desktop run asks once).</summary>
    public static int InitializeCount { get; private set; }

    /// <summary>The frame-stepped start of the SDK. Ends in its first step.</summary>
    public static IEnumerator Initialize()
    {
        InitializeCount++;
        Ready = true;
        yield break;
    }
}
