using System.Text;
using Divuvo.Engine.Logging;
using Divuvo.Platform.Tolvane;
using Divuvo.Testing;

namespace Divuvo.Tests.Meta;

/// <summary>The desktop's remote configuration file as a player or a crash may leave it: what cannot be read is said
/// in the log and the game keeps its defaults; a file past the size limit is not read at all.</summary>
public sealed class RemoteConfigFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "divuvo-remote-file", Guid.NewGuid().ToString("N"));

    public RemoteConfigFileTests() => Directory.CreateDirectory(_folder);

    private string FilePath => Path.Combine(_folder, DivuvoTolvaneRemoteConfigService.FileName);

    public void Dispose() => Directory.Delete(_folder, true);

    // The test runner keeps every row's arguments, serialised, for the whole run: the file past the size limit is named
    // here and made in the test, or its megabytes would stay in the test process to the end.
    private const string PastTheLimit = "past the limit";

    public static TheoryData<string, byte[], string?, string> Files => new()
    {
        { "not JSON", "{\"int_cooldown_s\": 30"u8.ToArray(), null, "DIVUVO_REMOTE_CONFIG load_failed" },
        { "a list", "[1, 2]"u8.ToArray(), null, "DIVUVO_REMOTE_CONFIG load_failed path=§ reason=not_an_object" },
        { "latin-1 bytes in one value", [.. "{\"int_cooldown_s\": 30, \"label\": \"caf"u8, 0xE9, .. "\"}"u8], "30", "DIVUVO_REMOTE_CONFIG value_dropped path=§ key=? reason=text_not_readable" },
        { "a list for one value", "{\"int_cooldown_s\": 30, \"label\": [1]}"u8.ToArray(), "30", "DIVUVO_REMOTE_CONFIG value_dropped path=§ key=label reason=wrong_kind" },
        { PastTheLimit, [], null, "DIVUVO_REMOTE_CONFIG load_failed path=§ reason=file_too_large" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void AFileThatCannotBeReadIsLoggedAndKeepsTheDefaults(string name, byte[] content, string? cooldown, string logged)
    {
        File.WriteAllBytes(FilePath, name == PastTheLimit ? Padded(DivuvoTolvaneRemoteConfigService.MaximumFileBytes + 1) : content);
        using var log = Log.Capture();

        var values = DivuvoTolvaneRemoteConfigService.ReadFile(FilePath, out bool found);

        Assert.True((cooldown is not null) == found, name);
        Assert.Equal(cooldown, values?.GetValueOrDefault("int_cooldown_s"));
        Assert.True(log.Lines.Any(l => l.Text.StartsWith(logged.Replace("§", FilePath), StringComparison.Ordinal)), name + ": " + string.Join(" | ", log.Lines.Select(l => l.Text)));
    }

    [Fact]
    public void AFileJustInsideTheLimitIsRead()
    {
        File.WriteAllBytes(FilePath, Padded(DivuvoTolvaneRemoteConfigService.MaximumFileBytes));
        var values = DivuvoTolvaneRemoteConfigService.ReadFile(FilePath, out bool found);
        Assert.True(found);
        Assert.Equal("30", values!["int_cooldown_s"]);
    }

    // What a folder may hold under the file's name: a folder, a pipe (an ordinary open blocks the start until
    // something writes into it) or a link to a device (it reads without end). Each is refused at once, in words.
    [Theory]
    [InlineData("a folder", "not a regular file (a folder)")]
    [InlineData(SpecialFiles.NamedPipe, "not a regular file (a named pipe)")]
    [InlineData(SpecialFiles.EndlessDevice, "not a regular file (a character device)")]
    public void SomethingOtherThanAFileWhereTheFileGoesIsLoggedAsUnreadable(string kind, string reason)
    {
        if (kind == "a folder")
        {
            Directory.CreateDirectory(FilePath);
        }
        else
        {
            SpecialFiles.Make(FilePath, kind);
        }
        using var log = Log.Capture();

        Assert.Null(SpecialFiles.WithinDeadline(FilePath, () => DivuvoTolvaneRemoteConfigService.ReadFile(FilePath, out _)));

        Assert.Contains(log.Lines, l => l.Text == "DIVUVO_REMOTE_CONFIG load_failed path=" + FilePath + " reason=" + reason);
    }

    // A well-formed file of exactly `bytes` bytes: one real key and a long note.
    private static byte[] Padded(long bytes)
    {
        const string Head = "{\"int_cooldown_s\": 30, \"note\": \"";
        const string Tail = "\"}";
        var text = new StringBuilder(Head).Append('x', (int)bytes - Head.Length - Tail.Length).Append(Tail);
        return Encoding.UTF8.GetBytes(text.ToString());
    }
}
