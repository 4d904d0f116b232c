/*
 * Stores shader values in a dense array of slots, in order of first insertion, with a dictionary
 * from property id to slot position. Every setter goes through GetOrAdd, which finds or appends
 * the slot, bumps the version and hands back a reference the setter writes through. Readers look
 * up the position and check the slot's kind, or walk the slots by position. Single entries are
 * never removed, so a position stays good until Clear, which CopyFrom also runs. The bag takes no
 * lock itself.
 */
using System.Numerics;

namespace Divuvo.Engine.Graphics;

/// <summary>
/// Named shader values held on the CPU: floats, vectors, colours, textures, matrices and
/// vector arrays, keyed by property id. Shared by materials, property blocks and the globals.
/// Arrays keep their storage once made, so refreshing them each frame allocates nothing.
/// </summary>
internal sealed class ShaderPropertyBag
{
    private readonly Dictionary<int, int> _index = [];
    private Slot[] _slots = new Slot[8];
    private int _count;

    internal enum Kind : byte
    {
        Vector,
        Matrix,
        Texture,
        VectorArray,
    }

    internal struct Slot
    {
        public int Id;
        public Kind Kind;
        public Vector4 Vector;
        public Matrix4x4 Matrix;
        public Texture? Texture;
        public Vector4[]? Array;
        /// <summary>
        /// Number of elements in use; Array may be longer after a shorter set.
        /// </summary>
        public int ArrayLength;
    }

    /// <summary>Bumped on every write, so caches built from the bag can tell it changed.</summary>
    public int Version { get; private set; }

    public int Count => _count;

    public bool IsEmpty => _count == 0;

    /// <summary>
    /// Valid for 0 to Count - 1. Don't hold the reference across a setter call: growth moves the
    /// slots to a new array and leaves it on the old one.
    /// </summary>
    public ref readonly Slot SlotAt(int i) => ref _slots[i];

    public void SetVector(int id, Vector4 value)
    {
        ref Slot s = ref GetOrAdd(id, Kind.Vector);
        s.Vector = value;
    }

    public void SetMatrix(int id, in Matrix4x4 value)
    {
        ref Slot s = ref GetOrAdd(id, Kind.Matrix);
        s.Matrix = value;
    }

    public void SetTexture(int id, Texture? value)
    {
        ref Slot s = ref GetOrAdd(id, Kind.Texture);
        s.Texture = value;
    }

    public void SetVectorArray(int id, ReadOnlySpan<Vector4> values)
    {
        ref Slot s = ref GetOrAdd(id, Kind.VectorArray);
        // Storage only grows: setting 8 vectors and then 3 keeps the 8-element array with
        // ArrayLength 3, and readers get just those 3.
        if (s.Array is null || s.Array.Length < values.Length)
        {
            s.Array = new Vector4[values.Length];
        }
        values.CopyTo(s.Array);
        s.ArrayLength = values.Length;
    }

    /// <summary>
    /// Gives the slot position whatever its kind, so the caller must check Kind itself.
    /// </summary>
    public bool TryGet(int id, out int slot)
    {
        return _index.TryGetValue(id, out slot);
    }

    public bool TryGetVector(int id, out Vector4 value)
    {
        if (_index.TryGetValue(id, out int i) && _slots[i].Kind == Kind.Vector)
        {
            value = _slots[i].Vector;
            return true;
        }
        value = default;
        return false;
    }

    public bool TryGetMatrix(int id, out Matrix4x4 value)
    {
        if (_index.TryGetValue(id, out int i) && _slots[i].Kind == Kind.Matrix)
        {
            value = _slots[i].Matrix;
            return true;
        }
        value = default;
        return false;
    }

    public bool TryGetTexture(int id, out Texture? value)
    {
        if (_index.TryGetValue(id, out int i) && _slots[i].Kind == Kind.Texture)
        {
            value = _slots[i].Texture;
            return true;
        }
        value = null;
        return false;
    }

    public bool TryGetVectorArray(int id, out ReadOnlySpan<Vector4> values)
    {
        if (_index.TryGetValue(id, out int i) && _slots[i].Kind == Kind.VectorArray)
        {
            values = _slots[i].Array.AsSpan(0, _slots[i].ArrayLength);
            return true;
        }
        values = default;
        return false;
    }

    public bool Contains(int id) => _index.ContainsKey(id);

    public void Clear()
    {
        _index.Clear();
        // Drops the texture and array references so the bag no longer keeps them alive; slot
        // capacity stays.
        System.Array.Clear(_slots, 0, _count);
        _count = 0;
        Version++;
    }

    public void CopyFrom(ShaderPropertyBag other)
    {
        Clear();
        for (int i = 0; i < other._count; i++)
        {
            ref readonly Slot o = ref other._slots[i];
            ref Slot s = ref GetOrAdd(o.Id, o.Kind);
            s = o;
            if (o.Array is not null)
            {
                // The struct copy shares the array reference, so clone it; otherwise
                // SetVectorArray on one bag would overwrite the other's values. Textures remain
                // shared.
                s.Array = (Vector4[])o.Array.Clone();
            }
        }
    }

    private ref Slot GetOrAdd(int id, Kind kind)
    {
        // Counts even when the value written equals the old one.
        Version++;
        if (_index.TryGetValue(id, out int i))
        {
            ref Slot existing = ref _slots[i];
            if (existing.Kind != kind)
            {
                // A property changes kind only when a caller reuses a name; start it fresh.
                existing = default;
                existing.Id = id;
                existing.Kind = kind;
            }
            return ref existing;
        }
        if (_count == _slots.Length)
        {
            // The ninth property grows 8 slots to 16. This must come before the reference is
            // taken, or the caller would write to the discarded array.
            System.Array.Resize(ref _slots, _count * 2);
        }
        i = _count++;
        _index.Add(id, i);
        _slots[i] = new Slot { Id = id, Kind = kind };
        return ref _slots[i];
    }
}
