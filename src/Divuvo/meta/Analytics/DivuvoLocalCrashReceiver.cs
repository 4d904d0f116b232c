using System.Globalization;
using System.Text;

namespace Divuvo.Meta.Analytics;

/// <summary>The desktop's crash reporter: each report becomes one JSON file in the <c>crash/</c> folder of the user's
/// data folder, with its line, site, group, stack and crash keys. The user's home folder is replaced by "~" in every
/// text, so no account name leaves in a report; at most 20 files are kept.</summary>
public sealed class DivuvoLocalCrashReceiver : IDivuvoCrashReceiver
{
    public const int FilesKept = 20;

    private readonly string _folder;
    private readonly Func<DateTime> _utcNow;
    private readonly Dictionary<string, string> _keys = new(StringComparer.Ordinal);
    private int _written;

    public DivuvoLocalCrashReceiver(string folder, Func<DateTime> utcNow)
    {
        _folder = folder;
        _utcNow = utcNow;
    }

    public string Folder => _folder;

    public IReadOnlyDictionary<string, string> Keys => _keys;

    public void SetKey(string key, string value) => _keys[key] = value;

    public void Report(DivuvoErrorReport report)
    {
        // The game that holds the data folder keeps its own reports there, and prunes them; this one's stay in its log.
        if (!Divuvo.Engine.Storage.DataFolderLock.IsWritablePath(_folder))
        {
            return;
        }
        Directory.CreateDirectory(_folder);
        var text = new StringBuilder(1024);
        text.Append("{\"line\":");
        DivuvoJsonLinesSink.AppendString(text, Scrub(report.Line));
        text.Append(",\"kind\":");
        DivuvoJsonLinesSink.AppendString(text, report.Kind);
        text.Append(",\"message\":");
        DivuvoJsonLinesSink.AppendString(text, Scrub(report.Message));
        text.Append(",\"thrown\":").Append(report.Thrown ? "true" : "false").Append(",\"site\":");
        DivuvoJsonLinesSink.AppendString(text, report.Site);
        text.Append(",\"group\":");
        DivuvoJsonLinesSink.AppendString(text, report.Group);
        text.Append(",\"stack\":");
        DivuvoJsonLinesSink.AppendString(text, Scrub(report.Thrown ? report.Exception?.StackTrace : report.SiteStack));
        text.Append(",\"keys\":{");
        for (int i = 0; i < report.Keys.Length; i++)
        {
            if (i > 0)
            {
                text.Append(',');
            }

            DivuvoJsonLinesSink.AppendString(text, report.Keys[i].Key);
            text.Append(':');
            DivuvoJsonLinesSink.AppendString(text, Scrub(report.Keys[i].Value));
        }

        text.Append("}}\n");
        _written++;
        string name = "report-" + _utcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-"
            + _written.ToString(CultureInfo.InvariantCulture) + ".json";
        string path = Path.Combine(_folder, name);
        File.WriteAllText(path + ".tmp", text.ToString());
        File.Move(path + ".tmp", path, overwrite: true);
        Prune();
    }

    private void Prune()
    {
        string[] files = Directory.GetFiles(_folder, "report-*.json");
        if (files.Length <= FilesKept)
        {
            return;
        }

        Array.Sort(files, StringComparer.Ordinal);
        for (int i = 0; i < files.Length - FilesKept; i++)
        {
            File.Delete(files[i]);
        }
    }

    private static readonly string s_home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    public static string Scrub(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "";
        }

        return s_home.Length > 1 ? text.Replace(s_home, "~", StringComparison.Ordinal) : text;
    }
}
