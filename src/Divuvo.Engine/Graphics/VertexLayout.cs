namespace Divuvo.Engine.Graphics;

/// <summary>
/// A validated vertex layout: the attributes in declaration order, each one's byte offset inside
/// its stream, and every stream's stride. Immutable; two layouts compare equal by content so a
/// mesh can keep its buffers when it is given the same layout again.
/// </summary>
public sealed class VertexLayout : IEquatable<VertexLayout>
{
    /// <summary>Highest number of separate vertex streams a mesh may use.</summary>
    public const int MaxStreams = 4;

    private readonly VertexAttributeDescriptor[] _attributes;
    private readonly int[] _offsets;
    private readonly int[] _strides = new int[MaxStreams];

    public VertexLayout(ReadOnlySpan<VertexAttributeDescriptor> attributes)
    {
        if (attributes.Length == 0)
        {
            throw new ArgumentException("A vertex layout needs at least one attribute.", nameof(attributes));
        }
        _attributes = attributes.ToArray();
        _offsets = new int[_attributes.Length];
        bool hasPosition = false;
        for (int i = 0; i < _attributes.Length; i++)
        {
            VertexAttributeDescriptor a = _attributes[i];
            if (a.Dimension is < 1 or > 4)
            {
                throw new ArgumentException($"Vertex attribute {a.Attribute} has dimension {a.Dimension}; it must be 1 to 4.", nameof(attributes));
            }
            if (a.Stream is < 0 or >= MaxStreams)
            {
                throw new ArgumentException($"Vertex attribute {a.Attribute} is on stream {a.Stream}; streams run 0 to {MaxStreams - 1}.", nameof(attributes));
            }
            if (a.Size % 4 != 0)
            {
                // GL reads attributes on 4-byte boundaries; a 3-byte colour would shift every later field.
                throw new ArgumentException($"Vertex attribute {a.Attribute} takes {a.Size} bytes; attribute sizes must be a multiple of 4.", nameof(attributes));
            }
            for (int j = 0; j < i; j++)
            {
                if (_attributes[j].Attribute == a.Attribute)
                {
                    throw new ArgumentException($"Vertex attribute {a.Attribute} appears twice.", nameof(attributes));
                }
            }
            hasPosition |= a.Attribute == VertexAttribute.Position;
            _offsets[i] = _strides[a.Stream];
            _strides[a.Stream] += a.Size;
        }
        if (!hasPosition)
        {
            throw new ArgumentException("A vertex layout needs a Position attribute.", nameof(attributes));
        }
        for (int s = 0; s < MaxStreams; s++)
        {
            if (_strides[s] > 0)
            {
                StreamCount = s + 1;
            }
        }
        for (int s = 0; s < StreamCount; s++)
        {
            if (_strides[s] == 0)
            {
                throw new ArgumentException($"Vertex stream {s} has no attributes but a later stream does.", nameof(attributes));
            }
        }
    }

    public int AttributeCount => _attributes.Length;

    /// <summary>Number of streams in use (streams are dense from 0).</summary>
    public int StreamCount { get; }

    public VertexAttributeDescriptor GetAttribute(int index) => _attributes[index];

    /// <summary>Byte offset of attribute <paramref name="index"/> inside its stream's vertex.</summary>
    public int GetOffset(int index) => _offsets[index];

    /// <summary>Bytes per vertex in <paramref name="stream"/> (0 for an unused stream).</summary>
    public int GetStride(int stream) => stream is >= 0 and < MaxStreams ? _strides[stream] : 0;

    public bool HasAttribute(VertexAttribute attribute) => IndexOf(attribute) >= 0;

    public int IndexOf(VertexAttribute attribute)
    {
        for (int i = 0; i < _attributes.Length; i++)
        {
            if (_attributes[i].Attribute == attribute)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>True when this layout is made of exactly <paramref name="attributes"/> (checked without making a layout).</summary>
    public bool Matches(ReadOnlySpan<VertexAttributeDescriptor> attributes) => _attributes.AsSpan().SequenceEqual(attributes);

    public bool Equals(VertexLayout? other) =>
        other is not null && _attributes.AsSpan().SequenceEqual(other._attributes);

    public override bool Equals(object? obj) => Equals(obj as VertexLayout);

    public override int GetHashCode()
    {
        var h = new HashCode();
        foreach (VertexAttributeDescriptor a in _attributes)
        {
            h.Add(a);
        }
        return h.ToHashCode();
    }
}
