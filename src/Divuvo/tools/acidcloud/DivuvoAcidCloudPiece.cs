namespace Divuvo.Tools.AcidCloud;

/// <summary>One puff of an acid cloud: its picture variant, its row (drawn back to front), its offset from the
/// cloud's centre in half widths, its width in half widths, its tone (1 = the cloud's own shade), whether it is
/// drawn mirrored, and whether it is a lit extra laid over the row below.</summary>
internal readonly record struct DivuvoAcidCloudPiece(int Frame, int Row, float X, float Y, float Width, float Tone, bool Flip, bool Extra)
{
    public DivuvoAcidCloudPiece(int frame, float x, float y, float width, bool flip, float tone, int row, bool extra)
        : this(frame, row, x, y, width, tone, flip, extra)
    {
    }
}
