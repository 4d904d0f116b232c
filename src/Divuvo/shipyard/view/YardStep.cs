namespace Divuvo.Shipyard.View;

/// <summary>The yard's steps: the three of the step bar and the Expert cell editor.</summary>
public enum YardStep
{
    Hull = 0,
    Parts = 1,
    Paint = 2,
    Master = 3,
}
