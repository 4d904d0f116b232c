using Divuvo.Engine.Audio;
using Divuvo.Engine.Core;
using Divuvo.Engine.Logging;

namespace Divuvo.Audio;

/// <summary>
/// The game's own sound banks: clips at "Audio/Own/" + bank + "/" + name in the resources, each read once and kept
/// for the life of the app; a clip's samples are decoded the first time it plays, so the sounds a session never
/// plays take no memory.
/// </summary>
public static class DivuvoOwnAudio
{
    /// <summary>The resource folder of the banks.</summary>
    public const string Root = "Audio/Own";

    private static readonly Dictionary<string, AudioClip?> s_clips = new(StringComparer.Ordinal);
    private static string? s_cacheRoot;

    /// <summary>The banks are installed (their folder is among the resources).</summary>
    public static bool Available => EngineApp.Current is { } app && Directory.Exists(Path.Combine(app.Resources.RootFolder, Root));

    /// <summary>Clips read so far (their samples decoded or not).</summary>
    public static int LoadedCount
    {
        get
        {
            int n = 0;
            foreach (AudioClip? c in s_clips.Values)
            {
                n += c is null ? 0 : 1;
            }
            return n;
        }
    }

    /// <summary>The resource path of a clip.</summary>
    public static string PathOf(string bank, string name) => Root + "/" + bank + "/" + name;

    /// <summary>Whether the clip at this path was read already (loaded or kept).</summary>
    public static bool Holds(string path) => EngineApp.Current is { } app && s_cacheRoot == app.Resources.RootFolder && s_clips.ContainsKey(path);

    /// <summary>Keeps a clip read elsewhere (a warm-up's background load) as the one of its path, unless one is
    /// kept already; later loads of that path then cost nothing.</summary>
    public static void Keep(string path, AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        EngineApp? app = EngineApp.Current;
        if (app is null)
        {
            return;
        }
        if (s_cacheRoot != app.Resources.RootFolder)
        {
            s_clips.Clear();
            s_cacheRoot = app.Resources.RootFolder;
        }
        s_clips.TryAdd(path, clip);
    }

    /// <summary>The clip, or none when the banks are not available or the clip is not there. A file that is there but
    /// cannot be read is logged once and counts as absent, so its sound is skipped rather than the game stopped. A clip
    /// that is not there is warned of unless <paramref name="tellMissing"/> is off (a bank that tells its missing clips
    /// as one line).</summary>
    public static AudioClip? Load(string bank, string name, bool tellMissing = true)
    {
        EngineApp? app = EngineApp.Current;
        if (app is null)
        {
            return null;
        }
        if (s_cacheRoot != app.Resources.RootFolder)
        {
            s_clips.Clear();
            s_cacheRoot = app.Resources.RootFolder;
        }
        string path = PathOf(bank, name);
        if (s_clips.TryGetValue(path, out AudioClip? cached))
        {
            return cached;
        }
        AudioClip? clip = null;
        try
        {
            clip = app.Resources.TryLoadAudioClip(path);
            if (clip is null && tellMissing)
            {
                Log.Warning($"DIVUVO_AUDIO_CLIP missing path={path}");
            }
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or ArgumentException)
        {
            Log.Error($"DIVUVO_AUDIO_CLIP unreadable path={path} reason={ex.Message}");
        }
        s_clips[path] = clip;
        return clip;
    }
}
