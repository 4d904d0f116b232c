using System.Diagnostics;
using System.Globalization;
using Divuvo.Host;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host;

/// <summary>A digest of the world a test's game ended in: the tick its last snapshot completed and every point of
/// its ships, bit for bit. With <see cref="Variable"/> naming a file, each harness adds a line for the test that made
/// it when it is disposed (<c>tools/world-digests</c> runs tests on a quiet machine and a busy one and compares), so a
/// test whose world depends on the machine's load shows it.</summary>
internal static class WorldDigests
{
    public const string Variable = "DIVUVO_WORLD_DIGESTS";

    private static readonly Lock Gate = new();

    /// <summary>The digest of the frame's snapshot, or null when there is none: the tick, the ship count and the
    /// FNV-1a hash of the points' positions.</summary>
    public static string? Of(DivuvoHost host)
    {
        if (host.FrameSnapshot is not { } snapshot)
        {
            return null;
        }

        ulong hash = 14695981039346656037UL;
        int points = 0;
        uint ships = Math.Max(1u, snapshot.ShipInstanceInfoCount);
        for (uint ship = 0; ship < ships; ship++)
        {
            foreach (ShipRenderVertex point in snapshot.ShipPoints(ship))
            {
                hash = Mix(Mix(hash, BitConverter.SingleToUInt32Bits(point.X)), BitConverter.SingleToUInt32Bits(point.Y));
                points++;
            }
        }

        return string.Create(CultureInfo.InvariantCulture, $"tick={snapshot.SnapshotInfo.Stamp.CompletedTick} ships={ships} points={points} digest={hash:x16}");
    }

    /// <summary>Adds the harness's world to the file <see cref="Variable"/> names, when it names one.</summary>
    public static void Note(HostHarness harness)
    {
        if (Environment.GetEnvironmentVariable(Variable) is not { Length: > 0 } file || Of(harness.Host) is not { } digest)
        {
            return;
        }

        string line = TestName() + "\t" + digest + "\t" + harness.App.Time.FrameCount.ToString(CultureInfo.InvariantCulture) + " frames" + Environment.NewLine;
        lock (Gate)
        {
            File.AppendAllText(file, line);
        }
    }

    private static ulong Mix(ulong hash, uint word)
    {
        for (int i = 0; i < 4; i++)
        {
            hash = (hash ^ ((word >> (8 * i)) & 0xFF)) * 1099511628211UL;
        }

        return hash;
    }

    /// <summary>The test on the stack, class and method: the outermost frame of the tests' own code, read from the
    /// stack's text.</summary>
    private static string TestName()
    {
        string? test = null;
        foreach (string line in new StackTrace().ToString().Split('\n'))
        {
            int at = line.IndexOf(" at Divuvo.Tests.", StringComparison.Ordinal);
            int open = line.IndexOf('(', StringComparison.Ordinal);
            if (at >= 0 && open > at)
            {
                string[] parts = line[(at + 4)..open].Split('.');
                test = parts.Length >= 2 ? parts[^2] + "." + parts[^1] : test;
            }
        }

        return test ?? "(no test on the stack)";
    }
}
