/*
 * Turns engine callbacks into an ordered list of text entries that tests compare with the sequence
 * they expect. The overridden callbacks pass a label to Note, which puts the object's name before
 * it and adds it to the Journal of the calling thread. Reset and Journal must therefore be used on
 * the thread that runs the frames.
 */
using Divuvo.Engine.Scene;

namespace Divuvo.Engine.Tests.Support;

/// <summary>
/// Writes every callback it receives as "object.Callback" into <see cref="Journal"/>
/// (per thread, so parallel tests never mix their journals).
/// </summary>
public class Recorder : Behaviour
{
    /// <summary>
    /// Has no initializer, since that would run for one thread alone; Journal makes the list on a
    /// thread's first use.
    /// </summary>
    [ThreadStatic]
    private static List<string>? s_journal;

    public static List<string> Journal => s_journal ??= new List<string>();

    /// <summary>Runs inside Update (after recording it), once.</summary>
    public Action<Recorder>? OnUpdateOnce { get; set; }

    public bool RecordUpdates { get; set; } = true;

    public static void Reset() => Journal.Clear();

    protected void Note(string what) => Journal.Add(GameObject.Name + "." + what);

    protected override void Awake() => Note("Awake");

    protected override void OnEnable() => Note("OnEnable");

    protected override void Start() => Note("Start");

    protected override void Update()
    {
        if (RecordUpdates)
        {
            Note("Update");
        }
        // Cleared before the call, so the action can set a new one for the next Update without
        // losing it.
        var once = OnUpdateOnce;
        OnUpdateOnce = null;
        once?.Invoke(this);
    }

    protected override void LateUpdate()
    {
        if (RecordUpdates)
        {
            Note("LateUpdate");
        }
    }

    protected override void OnDisable() => Note("OnDisable");

    protected override void OnDestroy() => Note("OnDestroy");

    protected override void OnApplicationFocus(bool hasFocus) => Note("Focus:" + hasFocus);

    protected override void OnApplicationPause(bool pauseStatus) => Note("Pause:" + pauseStatus);
}
