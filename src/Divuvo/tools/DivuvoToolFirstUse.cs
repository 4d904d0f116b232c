using System.Diagnostics;
using System.Globalization;
using Divuvo.Engine.Logging;

namespace Divuvo.Tools;

/// <summary>
/// Times the first making of a tool's effects piece by piece: the painting of a picture, the texture made from it,
/// the materials and layers. Each piece logs how long it took and how many garbage collections ran meanwhile, so a
/// hitch the first time a tool is picked can be put down to its piece.
/// </summary>
internal static class DivuvoToolFirstUse
{
    /// <summary>Starts a timing: now and the count of collections so far.</summary>
    public static (long Timestamp, int CollectionCount) Start() => (Stopwatch.GetTimestamp(), GC.CollectionCount(0));

    /// <summary>Reports the piece <paramref name="pieceName"/> done since <paramref name="timestamp"/> and starts the
    /// next piece from now. Returns the piece's milliseconds.</summary>
    public static double Piece(string pieceName, ref long timestamp, ref int collectionCount)
    {
        long now = Stopwatch.GetTimestamp();
        int collections = GC.CollectionCount(0);
        double ms = Stopwatch.GetElapsedTime(timestamp, now).TotalMilliseconds;
        Log.Info("DIVUVO_TOOL_FIRST_USE piece=" + pieceName + " ms=" + ms.ToString("0.0", CultureInfo.InvariantCulture)
            + " collections=" + (collections - collectionCount).ToString(CultureInfo.InvariantCulture));
        timestamp = now;
        collectionCount = collections;
        return ms;
    }
}
