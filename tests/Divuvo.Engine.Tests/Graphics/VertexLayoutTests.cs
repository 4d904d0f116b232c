/*
 * Checks how VertexLayout turns a list of attribute descriptors into byte strides and offsets,
 * which lists its constructor refuses, and which shader location each attribute gets. The two
 * layout tests build a valid layout and compare its numbers with sums done by hand. The refusal
 * test runs one bad list per row and looks for a fragment of the exception's message. No state is
 * shared between the tests, and none of them opens a window.
 */
using Divuvo.Engine.Graphics;

namespace Divuvo.Engine.Tests.Graphics;

public sealed class VertexLayoutTests
{
    private static VertexAttributeDescriptor A(VertexAttribute a, VertexAttributeFormat f, int dim, int stream) => new(a, f, dim, stream);

    [Fact]
    public void ShipHullLayoutPacksEachStreamInDeclarationOrder()
    {
        // Position alone, exterior uvs alone, then the packed state (float4) followed by wear (float2).
        var layout = new VertexLayout([
            A(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
            A(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 2, 1),
            A(VertexAttribute.TexCoord1, VertexAttributeFormat.Float32, 4, 2),
            A(VertexAttribute.TexCoord2, VertexAttributeFormat.Float32, 2, 2),
        ]);

        // The count is the highest stream used plus one, here streams 0 to 2.
        Assert.Equal(3, layout.StreamCount);
        // Float32 takes 4 bytes, so 3, 2 and 4 + 2 components give 12, 8 and 24. Asking for unused
        // stream 3 gives 0 and does not throw.
        Assert.Equal([12, 8, 24, 0], new[] { layout.GetStride(0), layout.GetStride(1), layout.GetStride(2), layout.GetStride(3) });
        // GetOffset takes the attribute's index in the list, and offsets restart at 0 in each
        // stream. Only TexCoord2 follows another attribute in its stream, after 4 floats or 16
        // bytes.
        Assert.Equal([0, 0, 0, 16], Enumerable.Range(0, 4).Select(layout.GetOffset).ToArray());
    }

    [Fact]
    public void InterleavedGlowVertexIsFortyBytesWithByteColour()
    {
        var layout = new VertexLayout([
            A(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
            A(VertexAttribute.Color, VertexAttributeFormat.UNorm8, 4, 0),
            A(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 2, 0),
            A(VertexAttribute.TexCoord1, VertexAttributeFormat.Float32, 2, 0),
            A(VertexAttribute.TexCoord2, VertexAttributeFormat.Float32, 2, 0),
        ]);

        // 12 bytes of position, 4 of colour (one per UNorm8 component) and three uv pairs of 8
        // make 40.
        Assert.Equal(40, layout.GetStride(0));
        Assert.Equal([0, 12, 16, 24, 32], Enumerable.Range(0, 5).Select(layout.GetOffset).ToArray());
        // Layouts compare by value: one rebuilt from the attributes read back must equal the
        // first.
        Assert.Equal(layout, new VertexLayout(Enumerable.Range(0, 5).Select(layout.GetAttribute).ToArray()));
    }

    /// <summary>
    /// Each row pairs a list with a fragment of the expected message, so rewording those messages
    /// breaks rows here. In the fourth, stream index 4 is out of range; in the fifth, three UNorm8
    /// components take 3 bytes; the last skips stream 1.
    /// </summary>
    public static TheoryData<VertexAttributeDescriptor[], string> BadLayouts => new()
    {
        { [A(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 2, 0)], "Position" },
        { [A(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0), A(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 1)], "twice" },
        { [A(VertexAttribute.Position, VertexAttributeFormat.Float32, 5, 0)], "dimension" },
        { [A(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 4)], "stream" },
        { [A(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0), A(VertexAttribute.Color, VertexAttributeFormat.UNorm8, 3, 0)], "multiple of 4" },
        { [A(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0), A(VertexAttribute.Color, VertexAttributeFormat.UNorm8, 4, 2)], "stream 1 has no attributes" },
    };

    [Theory]
    [MemberData(nameof(BadLayouts))]
    public void BadLayoutIsRefusedWithTheReason(VertexAttributeDescriptor[] attributes, string reason)
    {
        var ex = Assert.Throws<ArgumentException>(() => new VertexLayout(attributes));
        Assert.Contains(reason, ex.Message);
    }

    [Fact]
    public void AttributeLocationsMatchRaylibNamesAndStayDistinct()
    {
        Assert.Equal(0, VertexAttributes.Location(VertexAttribute.Position));
        Assert.Equal(1, VertexAttributes.Location(VertexAttribute.TexCoord0));
        Assert.Equal(3, VertexAttributes.Location(VertexAttribute.Color));
        Assert.Equal(5, VertexAttributes.Location(VertexAttribute.TexCoord1));
        // Going through the whole enum makes a newly added attribute fail here if it reuses a
        // location or gets one above 15.
        var all = Enum.GetValues<VertexAttribute>().Select(VertexAttributes.Location).ToArray();
        Assert.Equal(all.Length, all.Distinct().Count());
        Assert.True(all.Max() < 16, "GL 3.3 guarantees 16 attribute locations");
    }
}
