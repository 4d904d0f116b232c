using System.Text;
using System.Text.Json;
using Divuvo.Engine.Core;
using Divuvo.Engine.Resources;
using Divuvo.Engine.UI.Text;
using Divuvo.Localisation;

namespace Divuvo.Screens.Licences;

/// <summary>The outside components the game ships and the licences page's text. The list is written at build time
/// from what the build really ships (every NuGet package that puts code into the output, what those packages carry
/// inside them, and the licence files that come with the assets) into "Licenses/index", one licence text per
/// component beside it; nothing here is typed by hand.</summary>
public static class DivuvoLicenses
{
    public const string Folder = "Licenses/";

    /// <summary>One shipped component: its name, version and licence, what it does in the game (a UI text key when
    /// it has one, else the words its package gives), and the file of its licence text.</summary>
    public sealed record Notice(string Component, string Version, string License, string Role, string RoleKey, string Resource, string Notices);

    private static Notice[]? sNotices;
    private static string?[]? sBodies;
    private static ResourceStore? sFrom;

    /// <summary>The components in page order; empty when the build wrote no list.</summary>
    public static IReadOnlyList<Notice> Notices => Load();

    /// <summary>The licence text of notice <paramref name="index"/>, or null when its file is missing. Every text is
    /// read once, on the first call.</summary>
    public static string? Body(int index)
    {
        Notice[] notices = Load();
        if (sBodies is null)
        {
            var bodies = new string?[notices.Length];
            for (int i = 0; i < notices.Length; i++)
            {
                bodies[i] = Resources()?.TryLoadText(Folder + Path.GetFileNameWithoutExtension(notices[i].Resource))?.TrimEnd();
            }

            sBodies = bodies;
        }

        return (uint)index < (uint)sBodies.Length ? sBodies[index] : null;
    }

    /// <summary>The whole page as rich text: the intro, then per component a bold name, its role and licence, and its
    /// licence text shown literally.</summary>
    public static string PageText()
    {
        Notice[] notices = Load();
        var page = new StringBuilder(ReferenceUiText.T("licenses_intro"));
        for (int i = 0; i < notices.Length; i++)
        {
            Notice n = notices[i];
            string role = n.RoleKey.Length > 0 ? ReferenceUiText.T(n.RoleKey) : n.Role;
            page.Append("\n\n<b>").Append(Literal(n.Component));
            if (n.Version.Length > 0)
            {
                page.Append(' ').Append(Literal(n.Version));
            }

            page.Append("</b>\n").Append(Literal(role));
            if (n.License.Length > 0 && !n.License.Contains(' '))
            {
                page.Append(" (").Append(Literal(n.License)).Append(')');
            }

            page.Append("\n\n<noparse>").Append(NoParse(Body(i) ?? ReferenceUiText.T("document_unavailable"))).Append("</noparse>");
            if (n.Notices.Length > 0)
            {
                page.Append("\n\n").Append(Literal(Folder + n.Notices));
            }
        }

        return page.ToString();
    }

    /// <summary>A text to show inside a no-parse block: a closing tag in it is shown as text instead of ending the
    /// block early.</summary>
    public static string NoParse(string text) =>
        System.Text.RegularExpressions.Regex.Replace(text, "</noparse>", static m => "</noparse>" + RichText.Escape(m.Value) + "<noparse>",
            System.Text.RegularExpressions.RegexOptions.IgnoreCase | System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    /// <summary>Drops the cached list and texts (tests, or a new resources folder).</summary>
    public static void Reset()
    {
        sNotices = null;
        sBodies = null;
        sFrom = null;
    }

    private static string Literal(string text) => RichText.Escape(text);

    private static ResourceStore? Resources() => sFrom ?? EngineApp.Current?.Resources;

    private static Notice[] Load()
    {
        if (sNotices is not null)
        {
            return sNotices;
        }

        sFrom = EngineApp.Current?.Resources;
        string? index = sFrom?.TryLoadText(Folder + "index");
        sNotices = index is null ? [] : Parse(index);
        return sNotices;
    }

    /// <summary>The build's list; a row without a name or file is skipped, so a damaged list shows what it can.</summary>
    public static Notice[] Parse(string json)
    {
        var notices = new List<Notice>();
        try
        {
            using JsonDocument doc = JsonDocument.Parse(json);
            foreach (JsonElement row in doc.RootElement.GetProperty("components").EnumerateArray())
            {
                string name = Text(row, "name"), file = Text(row, "file");
                if (name.Length == 0 || file.Length == 0)
                {
                    continue;
                }

                notices.Add(new Notice(name, Text(row, "version"), Text(row, "license"), Text(row, "role"), Text(row, "roleKey"), file, Text(row, "notices")));
            }
        }
        catch (Exception exception) when (exception is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            Engine.Logging.Log.Warning("DIVUVO_LICENSES unreadable_index error=" + exception.GetType().Name);
        }

        return [.. notices];
    }

    private static string Text(JsonElement row, string key) =>
        row.TryGetProperty(key, out JsonElement value) && value.ValueKind == JsonValueKind.String ? value.GetString() ?? string.Empty : string.Empty;
}
