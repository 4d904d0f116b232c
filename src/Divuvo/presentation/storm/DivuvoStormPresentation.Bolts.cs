using System.Numerics;

namespace Divuvo.Presentation;

// Lightning bolts: vertical strips in clip space from the top of the screen down to their foot, jagged sideways by a
// seeded channel that is reshaped at each of a bolt's (up to three) strikes. Rows are 1/72 of clip height apart.
public static partial class DivuvoStormPresentation
{
    /// <summary>Clip-space height of one bolt row (144 rows span the screen).</summary>
    public const float BoltRowHeight = 1f / 72f;

    /// <summary>Half width of a bolt strip in clip space; the shader moves it sideways by its channel.</summary>
    public const float BoltHalfWidth = 0.1f;

    /// <summary>The lowest foot: one row below the bottom edge.</summary>
    public const float LowestBoltFoot = -1.0138888f;

    /// <summary>Where a bolt grown this far stops: a hair short of its strike point, never lower than one row under the screen.</summary>
    public static float BoltFoot(float strikeY, float grown) => MathF.Max(1f - (1f - strikeY) * grown - 0.004f, LowestBoltFoot);

    /// <summary>Rows of a bolt from the top edge to its foot, 2 to 146.</summary>
    public static int CountBoltRows(float strikeY, float grown) => (int)MathF.Ceiling((1f - BoltFoot(strikeY, grown)) / BoltRowHeight) + 1;

    /// <summary>Which strike a bolt is on over its life: 0 before 0.3, then 1, 2 and 3.</summary>
    public static int BoltStrikeAt(float life)
    {
        if (!(life >= 0.3f))
        {
            return 0;
        }
        return Math.Min((int)MathF.Truncate((life - 0.3f) / 0.7f * 3f) + 1, 3);
    }

    /// <summary>The channel's key for a seed in 0..1 and a strike.</summary>
    public static uint ChannelKey(float seed, int strike)
    {
        float scaled = MathF.Truncate(seed * 16777216f);
        uint s = scaled >= 0xFFFFFF ? 0xFFFFFFu : scaled > 0f ? (uint)scaled : 0u;
        return unchecked(s * 0x52F17A65u + (uint)strike * 0x27ADFA3Du);
    }

    /// <summary>A hash of a key, a point index and a salt, in [0, 1).</summary>
    public static float ChannelHash(uint key, int index, uint salt)
    {
        unchecked
        {
            uint k = key ^ salt ^ ((uint)index * 0x298225ABu);
            k ^= k >> 16;
            k *= 0xB1AC9D8Fu;
            k ^= k >> 13;
            k *= 0x421567BDu;
            return ((k >> 8) ^ (k >> 24)) * (1f / 16777216f);
        }
    }

    /// <summary>
    /// Appends one bolt to the caller's lists (kept from frame to frame, so no bolt allocates once they have grown):
    /// false, and nothing appended, when its strike point lies above the screen.
    /// </summary>
    public static bool AppendBolt(List<Vector3> positions, List<Vector4> rows, List<Vector2> strikes, List<int> triangles,
        float screenX, float strikeY, float life, float grown, float seed)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(rows);
        ArgumentNullException.ThrowIfNull(strikes);
        ArgumentNullException.ThrowIfNull(triangles);
        Require(positions.Count == rows.Count && rows.Count == strikes.Count, "Lightning mesh channels are not aligned");
        RequireFinite(screenX, "Bolt screen X");
        RequireFinite(strikeY, "Bolt strike height");
        RequireNormalized(life, "Bolt life");
        RequireNormalized(grown, "Bolt growth");
        RequireNormalized(seed, "Bolt seed");
        if (strikeY > 1f)
        {
            return false;
        }
        int strike = BoltStrikeAt(life);
        var channel = new BoltChannel(seed, strike);
        int n = CountBoltRows(strikeY, grown);
        float foot = BoltFoot(strikeY, grown);
        int first = positions.Count;
        for (int c = 0; c < n; c++)
        {
            float y = c == n - 1 ? foot : 1f - c * BoltRowHeight;
            float e = channel.OffsetAt((1f - y) * 72f, (y - strikeY) * 72f);
            AddBoltRow(positions, rows, strikes, screenX, BoltHalfWidth, y, new Vector4(e, strikeY, life, grown), seed, strike);
        }
        AddStripTriangles(triangles, first, n);
        return true;
    }

    /// <summary>One row of a bolt's strip: two vertices <paramref name="halfWidth"/> either side of
    /// <paramref name="x"/> at height <paramref name="y"/>, carrying the row's jag (x of <paramref name="row"/>, −1 and
    /// +1 across), the strike height, life and growth the shader reads, and the bolt's seed and strike.</summary>
    internal static void AddBoltRow(List<Vector3> positions, List<Vector4> rows, List<Vector2> strikes, float x, float halfWidth, float y,
        Vector4 row, float seed, int strike)
    {
        positions.Add(new Vector3(x - halfWidth, y, 0f));
        positions.Add(new Vector3(x + halfWidth, y, 0f));
        rows.Add(row with { X = row.X - 1f });
        rows.Add(row with { X = row.X + 1f });
        strikes.Add(new Vector2(seed, strike));
        strikes.Add(new Vector2(seed, strike));
    }

    /// <summary>The two triangles between each pair of consecutive rows of a strip whose vertices start at
    /// <paramref name="first"/>.</summary>
    internal static void AddStripTriangles(List<int> triangles, int first, int rowCount)
    {
        for (int s = 0, b = first; s < rowCount - 1; s++, b += 2)
        {
            triangles.Add(b);
            triangles.Add(b + 1);
            triangles.Add(b + 2);
            triangles.Add(b + 1);
            triangles.Add(b + 2);
            triangles.Add(b + 3);
        }
    }

    /// <summary>
    /// A seeded polyline over bolt rows: points near every multiple of its spacing, each jittered by up to 0.35 of it,
    /// with values in [-1, 1). It walks forward only, so rows must be asked for in increasing order.
    /// </summary>
    public struct ChannelPolyline
    {
        private readonly uint _key;
        private readonly float _every;
        private int _index;
        private float _fromRow;
        private float _toRow;
        private float _fromValue;
        private float _toValue;

        public ChannelPolyline(uint key, float every)
        {
            _key = key;
            _every = every;
            _index = -1;
            _fromRow = PointRow(key, -1, every);
            _toRow = PointRow(key, 0, every);
            _fromValue = PointValue(key, -1);
            _toValue = PointValue(key, 0);
        }

        public static float PointRow(uint key, int index, float every) => ((ChannelHash(key, index, 0x421567BDu) * 2f - 1f) * 0.35f + index) * every;

        public static float PointValue(uint key, int index) => ChannelHash(key, index, 0x6FDF6EE1u) * 2f - 1f;

        public float At(float row)
        {
            while (row >= _toRow)
            {
                _index++;
                _fromRow = _toRow;
                _fromValue = _toValue;
                _toRow = PointRow(_key, _index + 1, _every);
                _toValue = PointValue(_key, _index + 1);
            }
            float t = Math.Clamp((row - _fromRow) / (_toRow - _fromRow), 0f, 1f);
            return _fromValue + (_toValue - _fromValue) * t;
        }
    }

    /// <summary>A bolt's sideways channel: broad swings every 15 rows with kinks every 3.</summary>
    public struct BoltChannel
    {
        private ChannelPolyline _swings;
        private ChannelPolyline _kinks;

        public BoltChannel(float seed, int strike)
        {
            uint key = ChannelKey(seed, strike);
            _swings = new ChannelPolyline(key ^ 0x298225ABu, 15f);
            _kinks = new ChannelPolyline(key ^ 0xB1AC9D8Fu, 3f);
        }

        /// <summary>
        /// The offset <paramref name="rowsDown"/> rows below the top: none at the top, easing in over the first two rows
        /// and out over the last three above the strike, so the bolt leaves the cloud and meets its target straight.
        /// </summary>
        public float OffsetAt(float rowsDown, float rowsAboveStrike) =>
            Math.Clamp(rowsAboveStrike / 3f, 0f, 1f) * Math.Clamp(rowsDown * 0.5f, 0f, 1f)
            * (_swings.At(rowsDown) * 0.65f + _kinks.At(rowsDown) * 0.35f) * 0.32f;
    }
}
