/*
 * Checks when objects and components are destroyed, and in which order their callbacks run. The
 * tests build a small scene inside a HeadlessApp, ask for a destroy, run frames by hand and
 * compare Recorder.Journal with the expected sequence. Destroy takes effect at the end of the
 * frame, whereas DestroyImmediate acts within the call.
 */
using Divuvo.Engine.Scene;
using Divuvo.Engine.Tests.Support;

namespace Divuvo.Engine.Tests.Scene;

public sealed class DestroyTests : IDisposable
{
    private readonly HeadlessApp _app = new();

    /// <summary>
    /// The journal is static and xunit makes a new instance of this class per test, so entries left
    /// on this thread by an earlier test must go first.
    /// </summary>
    public DestroyTests() => Recorder.Reset();

    public void Dispose() => _app.Dispose();

    [Fact]
    public void DestroyingAParentTakesItsSubtreeAtTheEndOfTheFrame()
    {
        var keep = new GameObject("keep");
        var parent = new GameObject("parent");
        parent.Transform.SetParent(keep.Transform);
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Recorder>().RecordUpdates = false;
        parent.AddComponent<Recorder>().RecordUpdates = false;
        // Lets Awake, OnEnable and Start happen first; the Reset after it leaves just the
        // callbacks of the destroy in the journal.
        _app.App.RunFrame();
        Recorder.Reset();

        GameObject.Destroy(parent);
        Assert.True(parent.IsDestroyRequested);
        // The request is flagged at once, but the parent stays attached until the frame ends.
        Assert.Equal(1, keep.Transform.ChildCount);
        _app.App.RunFrame();

        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Equal(0, keep.Transform.ChildCount);
        Assert.Contains("child.OnDestroy", Recorder.Journal);
        Assert.Contains("parent.OnDestroy", Recorder.Journal);
        // Disable callbacks for the whole subtree come before any destroy callback.
        Assert.True(Recorder.Journal.IndexOf("child.OnDisable") < Recorder.Journal.IndexOf("parent.OnDestroy"));
    }

    [Fact]
    public void DestroyingAComponentKeepsTheObject()
    {
        var go = new GameObject("go");
        var recorder = go.AddComponent<Recorder>();
        GameObject.Destroy(recorder);
        Assert.Same(recorder, go.GetComponent<Recorder>());
        _app.App.RunFrame();

        Assert.Null(go.GetComponent<Recorder>());
        Assert.False(go.IsDestroyed);
        // Deferred: the component still lives through the frame it was destroyed in.
        Assert.Equal(["go.Awake", "go.OnEnable", "go.Start", "go.Update", "go.LateUpdate", "go.OnDisable", "go.OnDestroy"], Recorder.Journal);
    }

    [Fact]
    public void DestroyImmediateActsAtOnceAndDestroyTwiceIsHarmless()
    {
        var go = new GameObject("now");
        go.AddComponent<Recorder>();
        GameObject.Destroy(go);
        // The object is already queued by Destroy. The frame run later must not repeat its
        // callbacks for that entry, and so the journal holds one OnDisable and one OnDestroy.
        // Start is absent because no frame ran before the object was gone.
        GameObject.DestroyImmediate(go);
        Assert.True(go.IsDestroyed);
        Assert.Equal(0, _app.App.Scene.RootCount);
        _app.App.RunFrame();
        GameObject.Destroy(go);

        Assert.Equal(["now.Awake", "now.OnEnable", "now.OnDisable", "now.OnDestroy"], Recorder.Journal);
    }

    [Fact]
    public void DestroysRequestedFromOnDestroyHappenInTheSamePass()
    {
        var other = new GameObject("other");
        // Destroying chain makes its OnDestroy ask for other while the pass is under way. One
        // frame must finish both and leave nothing pending.
        var chain = new GameObject("chain").AddComponent<DestroysOnDestroy>();
        chain.Target = other;
        GameObject.Destroy(chain.GameObject);
        _app.App.RunFrame();

        Assert.True(other.IsDestroyed);
        Assert.Equal(0, _app.App.Scene.PendingDestroyCount);
    }

    [Fact]
    public void ImmediateDestroyDuringUpdateSkipsTheVictimAndKeepsTheRest()
    {
        var killer = new GameObject("killer").AddComponent<Recorder>();
        var victim = new GameObject("victim").AddComponent<Recorder>();
        new GameObject("after").AddComponent<Recorder>();
        _app.App.RunFrame();
        Recorder.Reset();

        // Runs right after "killer.Update" is noted, so the victim's OnDisable and OnDestroy come
        // next and its own Update and LateUpdate are missing. The object after it must not be
        // skipped when the victim drops out. The second frame shows that the order holds from then
        // on.
        killer.OnUpdateOnce = _ => GameObject.DestroyImmediate(victim.GameObject);
        _app.App.RunFrame();
        _app.App.RunFrame();

        Assert.Equal(
            [
                "killer.Update", "victim.OnDisable", "victim.OnDestroy", "after.Update",
                "killer.LateUpdate", "after.LateUpdate",
                "killer.Update", "after.Update", "killer.LateUpdate", "after.LateUpdate",
            ],
            Recorder.Journal);
    }

    [Fact]
    public void TransformCannotBeDestroyedAlone()
    {
        var go = new GameObject("t");
        // An object can't be without its transform, so the request is refused at the call and not
        // at the end of the frame.
        Assert.Throws<InvalidOperationException>(() => GameObject.Destroy(go.Transform));
    }

    private sealed class DestroysOnDestroy : Behaviour
    {
        public GameObject? Target { get; set; }

        protected override void OnDestroy() => Destroy(Target);
    }
}
