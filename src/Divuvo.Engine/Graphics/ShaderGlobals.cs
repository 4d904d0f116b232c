namespace Divuvo.Engine.Graphics;

/// <summary>
/// Values and keywords every shader sees unless a material or property block sets its own.
/// Reached through the static methods of <see cref="Shader"/>.
/// </summary>
internal static class ShaderGlobals
{
    /// <summary>Held around every read and write of the globals. The game touches them from its main thread only,
    /// but several hosts run side by side in one process under the tests, and an unguarded dictionary insert from two
    /// of them at once corrupts it.</summary>
    public static readonly Lock Gate = new();

    public static readonly ShaderPropertyBag Values = new();
    public static readonly HashSet<string> Keywords = new(StringComparer.Ordinal);

    /// <summary>Bumped when a global keyword changes, so cached variant masks are rebuilt.</summary>
    public static int KeywordVersion { get; private set; }

    public static void SetKeyword(string keyword, bool enabled)
    {
        ArgumentException.ThrowIfNullOrEmpty(keyword);
        lock (Gate)
        {
            bool changed = enabled ? Keywords.Add(keyword) : Keywords.Remove(keyword);
            if (changed)
            {
                KeywordVersion++;
            }
        }
    }

    public static bool HasKeyword(string keyword)
    {
        lock (Gate)
        {
            return Keywords.Contains(keyword);
        }
    }

    /// <summary>Forgets every global value and keyword (for teardown and tests).</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            Values.Clear();
            Keywords.Clear();
            KeywordVersion++;
        }
    }
}
