/*
 * Cuts a ship-load log line down to the timing and count fields worth printing: the line is split
 * at spaces and a key=value field is kept when its key is in a fixed list.
 */
using System.Text;

namespace Divuvo.Bench.Host;

internal static class HostBenchPhases
{
    private static readonly string[] Keys =
    [
        "bootstrap_assets_ms", "exterior_ms", "definition_ms", "native_create_ms", "android_bootstrap_ms", "pre_settle_ms",
        "final_snapshot_ms", "managed_setup_ms", "mesh_ms", "first_present_ms", "finalize_ms", "total_ms", "points",
        "pre_settle_chunks", "max_chunk_ms", "request_to_ready_ms", "request_to_loading_frame_ms", "request_to_first_present_ms",
    ];

    /// <summary>The phase fields of a ship-load line, in a fixed order.</summary>
    public static string Pick(string line)
    {
        var picked = new StringBuilder();
        foreach (string field in line.Split(' '))
        {
            int equals = field.IndexOf('=');
            // The key must match exactly and not be empty: points=4096 is cut at index 6 and kept,
            // while =5 or a bare word is dropped.
            if (equals > 0 && Array.IndexOf(Keys, field[..equals]) >= 0)
            {
                picked.Append(' ').Append(field);
            }
        }

        // Fields stand in the line's own order, each after a space.
        return picked.ToString();
    }
}
