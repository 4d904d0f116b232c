namespace Divuvo.Plane;

/// <summary>
/// The plane's sky: the director of its events, the freezing line of its air, and the order of the cabin's windows.
/// </summary>
internal sealed class DivuvoPlaneSky
{
    private float[] _sevWindowX = [];

    private readonly DivuvoPlaneSkyDirector _ska = SkaMakeDirector();

    /// <summary>The sky-event director of this flight.</summary>
    internal DivuvoPlaneSkyDirector SkyDirector => _ska;

    /// <summary>The plane's sky-event director with its four kinds: gusts and storms come any number of times,
    /// flocks too, and one ball at most, with no sign before it.</summary>
    internal static DivuvoPlaneSkyDirector SkaMakeDirector()
    {
        var director = new DivuvoPlaneSkyDirector();
        director.Define(DivuvoPlaneSkyEventKind.Gust, 1f, 2f, 2.6f, 0);
        director.Define(DivuvoPlaneSkyEventKind.Storm, 0.8f, 1.9f, 2.6f, 0);
        director.Define(DivuvoPlaneSkyEventKind.Flock, 1f, 1.8f, 2.4f, 0);
        director.Define(DivuvoPlaneSkyEventKind.Ball, 0.9f, 0f, 0f, 1);
        return director;
    }

    /// <summary>The height of the 0 degree line of an air model, between the sea (0) and 204, by forty halvings:
    /// air warmer than 0 at the middle means the line lies higher.</summary>
    internal static float FreezeLine(Func<float, float> airTemperatureAt)
    {
        float low = 0f;
        float high = 204f;
        for (int i = 0; i < 40; i++)
        {
            float middle = (low + high) * 0.5f;
            if (airTemperatureAt(middle) > 0f)
            {
                low = middle;
            }
            else
            {
                high = middle;
            }
        }

        return (low + high) * 0.5f;
    }

    /// <summary>The cabin windows' world x, as the cabin lays them out.</summary>
    internal float[] CabinWindowXs
    {
        get => _sevWindowX;
        set => _sevWindowX = value;
    }

    /// <summary>Orders cabin windows right to left.</summary>
    internal Comparison<int> BySkyCabinWindowXDescending() => (a, b) => _sevWindowX[b].CompareTo(_sevWindowX[a]);
}
