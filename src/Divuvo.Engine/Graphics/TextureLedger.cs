using System.Diagnostics;
using System.Reflection;

namespace Divuvo.Engine.Graphics;

/// <summary>
/// Every texture the engine holds on the graphics card, with its size, who made it and how often a draw sampled it,
/// so a memory report can say what a session keeps and whether anything uses it. On a software renderer textures
/// live in the process's own memory, so this is a large share of what the process holds.
/// </summary>
/// <remarks>Main thread only, as the GL context is. Recording who made a texture walks the stack, so it is on only
/// while <see cref="RecordOwners"/> is set (a measuring run); sizes and draws are always kept.</remarks>
public static class TextureLedger
{
    private static readonly Dictionary<object, Entry> s_live = new(ReferenceEqualityComparer.Instance);
    private static readonly Assembly s_engine = typeof(TextureLedger).Assembly;

    /// <summary>Remember the first caller outside the engine of every texture made from now on.</summary>
    public static bool RecordOwners { get; set; }

    /// <summary>One texture held on the card.</summary>
    public sealed class Entry
    {
        internal Entry(string name, int width, int height, long bytes, string kind, string owner)
        {
            Name = name;
            Width = width;
            Height = height;
            Bytes = bytes;
            Kind = kind;
            Owner = owner;
        }

        public string Name { get; internal set; }
        public int Width { get; internal set; }
        public int Height { get; internal set; }

        /// <summary>Bytes its storage takes (all mip levels).</summary>
        public long Bytes { get; internal set; }

        /// <summary>What kind of texture: "texture", "render" or "ui".</summary>
        public string Kind { get; }

        /// <summary>The type that made it (when owners were recorded), else "".</summary>
        public string Owner { get; }

        /// <summary>Draws that sampled it.</summary>
        public long Draws { get; internal set; }
    }

    public static int Count => s_live.Count;

    public static long TotalBytes
    {
        get
        {
            long sum = 0;
            foreach (Entry e in s_live.Values)
            {
                sum += e.Bytes;
            }

            return sum;
        }
    }

    /// <summary>The live textures, largest first.</summary>
    public static IReadOnlyList<Entry> Snapshot()
    {
        var list = new List<Entry>(s_live.Values);
        list.Sort(static (a, b) => b.Bytes.CompareTo(a.Bytes));
        return list;
    }

    internal static Entry Add(object texture, string name, int width, int height, long bytes, string kind)
    {
        var entry = new Entry(name, width, height, bytes, kind, RecordOwners ? FirstCallerOutsideEngine() : "");
        s_live[texture] = entry;
        return entry;
    }

    /// <summary>The engine textures alive now (a copy, so a caller may change them while walking).</summary>
    internal static List<Texture> LiveTextures()
    {
        var list = new List<Texture>(s_live.Count);
        foreach (object key in s_live.Keys)
        {
            if (key is Texture texture)
            {
                list.Add(texture);
            }
        }

        return list;
    }

    internal static void Remove(object texture) => s_live.Remove(texture);

    /// <summary>Bytes of a width × height picture with <paramref name="bytesPerPixel"/>, a full mip chain if asked.</summary>
    public static long StorageBytes(int width, int height, double bytesPerPixel, bool mipChain)
    {
        double bytes = width * (double)height * bytesPerPixel;
        return (long)(mipChain ? bytes * 4 / 3 : bytes);
    }

    private static string FirstCallerOutsideEngine()
    {
        var trace = new StackTrace(2, false);
        for (int i = 0; i < trace.FrameCount; i++)
        {
            MethodBase? method = trace.GetFrame(i)?.GetMethod();
            Type? type = method?.DeclaringType;
            if (type is null || type.Assembly == s_engine)
            {
                continue;
            }

            // Lambdas and state machines are nested in the type that wrote them.
            while (type.DeclaringType is not null && type.Name.Contains('<', StringComparison.Ordinal))
            {
                type = type.DeclaringType;
            }

            return type.Name + "." + method!.Name;
        }

        return "engine";
    }
}
