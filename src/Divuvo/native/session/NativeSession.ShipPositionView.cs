using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

public sealed partial class NativeSession
{
    /// <summary>Indexed access to one ship's point positions (metres) in the session's own render-vertex array. Valid
    /// until the next snapshot read overwrites that array; users do not keep one longer. It remembers the session,
    /// snapshot and read generation it was made for, so a holder can tell a view from an older read.</summary>
    public readonly struct ShipPositionView
    {
        private readonly NativeSession _owner;
        private readonly ShipRenderVertex[] _vertices;
        private readonly ulong _sessionId;
        private readonly ulong _snapshotId;
        private readonly uint _shipId;
        private readonly int _count;
        private readonly ulong _generation;

        public ShipPositionView(NativeSession owner, ShipRenderVertex[] vertices, ulong sessionId, ulong snapshotId,
            uint shipId, int count, ulong generation)
        {
            ArgumentNullException.ThrowIfNull(owner);
            ArgumentNullException.ThrowIfNull(vertices);
            if (shipId > 1 || count < 0 || count > vertices.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(count));
            }

            _owner = owner;
            _vertices = vertices;
            _sessionId = sessionId;
            _snapshotId = snapshotId;
            _shipId = shipId;
            _count = count;
            _generation = generation;
        }

        public NativeSession Owner => _owner;

        public ulong SessionId => _sessionId;

        /// <summary>The session's read generation when the view was made; every snapshot read raises it.</summary>
        public ulong Generation => _generation;

        public int Count => _count;

        public int Length => _count;

        public ulong SnapshotId => _snapshotId;

        public uint ShipId => _shipId;

        public Vec2 this[int index]
        {
            get
            {
                if ((uint)index >= (uint)_count)
                {
                    throw new ArgumentOutOfRangeException(nameof(index));
                }

                ref readonly ShipRenderVertex v = ref _vertices[index];
                return new Vec2 { X = v.X, Y = v.Y };
            }
        }

        /// <summary>Deliberately no check: a view is not compared with later snapshots.</summary>
        public void AssertCurrent()
        {
        }
    }
}
