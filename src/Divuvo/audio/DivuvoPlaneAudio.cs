using System.Globalization;
using Divuvo.Engine.Audio;
using Divuvo.Engine.Core;

namespace Divuvo.Audio;

/// <summary>
/// The film notes of the sound: while film logging is on, every sound that notes itself adds a line
/// "seconds;clip;volume;pitch" (invariant culture) to <see cref="Film"/>, so a recorded flight can be scored again
/// sound for sound. Off (no list) by default, when noting costs nothing.
/// </summary>
public static class DivuvoPlaneAudio
{
    private static double s_filmStart;

    /// <summary>The film-note list; none unless film logging is on.</summary>
    public static List<string>? Film { get; set; }

    /// <summary>Seconds since film logging began: the time base of the notes.</summary>
    public static double FilmSeconds => Now - s_filmStart;

    /// <summary>Starts film logging with an empty list, its clock at 0.</summary>
    public static void BeginFilm()
    {
        Film = new List<string>(64);
        s_filmStart = Now;
    }

    /// <summary>Ends film logging (the list is dropped).</summary>
    public static void EndFilm() => Film = null;

    /// <summary>Notes a sound that played, when film logging is on and the clip exists.</summary>
    public static void FilmNote(AudioClip? clip, float volume, float pitch)
    {
        if (Film is { } film && clip is not null)
        {
            film.Add(string.Format(CultureInfo.InvariantCulture, "{0:0.000};{1};{2:0.000};{3:0.000}", FilmSeconds, clip.Name, volume, pitch));
        }
    }

    private static double Now => EngineApp.Current?.Time.RealtimeSinceStartup ?? Environment.TickCount64 / 1000.0;
}
