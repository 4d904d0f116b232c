using System.Globalization;
using System.Text;

namespace Divuvo.Diagnostics;

/// <summary>
/// The motion trace: one row of <see cref="FieldCount"/> comma-separated values per frame, rows joined by ";",
/// and a log line every <see cref="RowsPerLine"/> rows so the log keeps up with the frame rate.
/// </summary>
public sealed class DivuvoMotionTrace
{
    public const int RowsPerLine = 3;

    public const string Fields =
        "frame,rt_s,udt_ms,cam_x,cam_y,ortho,origin_x,tick,adopted,root_x,root_sim_s,lead_ms,playback,latest_tick,pose_latest_x,"
        + "pub_alpha,cloud_alpha,cloud_clock,cloud0_native_x,cloud0_flight_x,cloud0_ndc_x,cloud_builds,ocean_updated,gust_delta,"
        + "wind_x,cloud0_screen_ndc_x,near_cloud_id,near_cloud_z,near_cloud_screen_ndc_x,native_gust,cloud_timeline,cloud_sim_s";

    public static readonly int FieldCount = Fields.Split(',').Length;

    // Each column's number format, in the order of the fields; counts, ticks, ids and flags are whole numbers.
    private static readonly string[] s_formats =
    [
        "0", "0.00000", "0.00", "0.0000", "0.0000", "0.000", "0.000", "0", "0", "0.0000", "0.00000", "0.0", "0.0000", "0", "0.0000",
        "0.000", "0.000", "0.0000", "0.0000000", "0.0000000", "0.00000", "0", "0", "0.0000", "0.0000", "0.000000", "0", "0.0000",
        "0.000000", "0.0000", "0", "0.00000",
    ];

    public const string HeaderLine = "DIVUVO_MOTION_TRACE_FIELDS " + Fields;

    private readonly StringBuilder _rows = new(4096);
    private int _rowCount;

    public int RowCount => _rowCount;

    /// <summary>Adds one frame's row; gives the line to log when it completes a group of rows, else null.</summary>
    public string? AppendRow(ReadOnlySpan<double> values)
    {
        if (values.Length != FieldCount)
        {
            throw new ArgumentException("A motion trace row has " + FieldCount + " values", nameof(values));
        }
        if (_rowCount > 0)
        {
            _rows.Append(';');
        }
        for (int i = 0; i < values.Length; i++)
        {
            if (i > 0)
            {
                _rows.Append(',');
            }
            _rows.Append(values[i].ToString(s_formats[i], CultureInfo.InvariantCulture));
        }
        if (++_rowCount < RowsPerLine)
        {
            return null;
        }
        string line = "DIVUVO_MOTION_TRACE " + _rows;
        _rows.Clear();
        _rowCount = 0;
        return line;
    }

    public void Clear()
    {
        _rows.Clear();
        _rowCount = 0;
    }
}
