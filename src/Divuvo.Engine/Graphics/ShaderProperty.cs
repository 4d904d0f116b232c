using System.Text;

namespace Divuvo.Engine.Graphics;

/// <summary>
/// The process-wide table of shader property names. Callers turn a name into an id once
/// (usually in a static field) and use the id on every frame.
/// </summary>
public static class ShaderProperty
{
    private static readonly Dictionary<string, int> s_ids = new(StringComparer.Ordinal);
    private static readonly List<string> s_names = [];
    private static readonly List<byte[]> s_utf8 = [];
    private static readonly Lock s_lock = new();

    public static int PropertyToID(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (s_lock)
        {
            if (!s_ids.TryGetValue(name, out int id))
            {
                id = s_names.Count;
                s_ids.Add(name, id);
                s_names.Add(name);
                s_utf8.Add(Encoding.UTF8.GetBytes(name + "\0"));
            }
            return id;
        }
    }

    public static string NameOf(int id)
    {
        lock (s_lock)
        {
            return (uint)id < (uint)s_names.Count ? s_names[id] : throw new ArgumentOutOfRangeException(nameof(id), id, "Unknown shader property id.");
        }
    }

    /// <summary>Zero-terminated UTF-8 name, for GL location look-ups.</summary>
    internal static byte[] Utf8NameOf(int id)
    {
        lock (s_lock)
        {
            return s_utf8[id];
        }
    }
}
