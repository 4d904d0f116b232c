namespace Divuvo.Tests.Localisation;

internal static class RepoPaths
{
    /// <summary>The repository root: the first folder above the test binaries that holds Divuvo.slnx.</summary>
    public static string Root { get; } = FindRoot();

    private static string FindRoot()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Divuvo.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("Divuvo.slnx not found above " + AppContext.BaseDirectory);
    }
}
