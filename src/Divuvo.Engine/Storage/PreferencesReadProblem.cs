namespace Divuvo.Engine.Storage;

/// <summary>How reading the preferences file went at start.</summary>
public enum PreferencesReadProblem
{
    /// <summary>Read whole, or there was no file yet.</summary>
    None = 0,

    /// <summary>Some values could not be read and took their defaults; the rest were kept.</summary>
    ValuesDropped = 1,

    /// <summary>The file could not be read at all and was moved aside (or saving is refused to keep it).</summary>
    FileKeptAside = 2,
}
