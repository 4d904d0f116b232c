namespace Divuvo.Engine.Graphics;

/// <summary>
/// Values and keywords every shader sees unless a material or property block sets its own.
/// Reached through the static methods of <see cref="Shader"/>.
/// </summary>
internal static class ShaderGlobals
{
    public static readonly ShaderPropertyBag Values = new();
    public static readonly HashSet<string> Keywords = new(StringComparer.Ordinal);

    /// <summary>Bumped when a global keyword changes, so cached variant masks are rebuilt.</summary>
    public static int KeywordVersion { get; private set; }

    public static void SetKeyword(string keyword, bool enabled)
    {
        ArgumentException.ThrowIfNullOrEmpty(keyword);
        bool changed = enabled ? Keywords.Add(keyword) : Keywords.Remove(keyword);
        if (changed)
        {
            KeywordVersion++;
        }
    }

    /// <summary>Forgets every global value and keyword (for teardown and tests).</summary>
    public static void Reset()
    {
        Values.Clear();
        Keywords.Clear();
        KeywordVersion++;
    }
}
