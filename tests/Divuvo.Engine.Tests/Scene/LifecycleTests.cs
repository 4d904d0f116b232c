/*
 * Drives a headless engine app frame by frame and checks which lifecycle callbacks reach a
 * behaviour, and in what order. Recorder components write "name.Callback" entries into one static
 * journal, which each test compares with the expected list. Creating, activating, enabling and
 * reparenting act at once, inside the call, while Start, the updates and a requested destroy wait
 * for RunFrame. Tests that care only about later events run a frame first and then reset the
 * journal, so the setup entries drop out.
 */
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Engine.Tests.Support;

namespace Divuvo.Engine.Tests.Scene;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessApp _app = new();

    /// <summary>
    /// The journal is static and outlives a test, while xUnit builds a new instance of this class
    /// for each one. Without the reset, entries of an earlier test would stand at the head of the
    /// next list.
    /// </summary>
    public LifecycleTests() => Recorder.Reset();

    public void Dispose() => _app.Dispose();

    [Fact]
    public void CallbacksRunInFrameOrderFromCreationToDestroy()
    {
        var go = new GameObject("a");
        go.AddComponent<Recorder>();
        // No frame has run yet: Awake and OnEnable come from AddComponent itself, because the
        // object is active.
        Assert.Equal(["a.Awake", "a.OnEnable"], Recorder.Journal);

        _app.App.RunFrame();
        _app.App.RunFrame();
        // Destroy only asks. The third frame still gives Update and LateUpdate, and OnDisable and
        // OnDestroy follow at its end. Start shows up in the first frame alone.
        GameObject.Destroy(go);
        _app.App.RunFrame();

        Assert.Equal(
            [
                "a.Awake", "a.OnEnable",
                "a.Start", "a.Update", "a.LateUpdate",
                "a.Update", "a.LateUpdate",
                "a.Update", "a.LateUpdate",
                "a.OnDisable", "a.OnDestroy",
            ],
            Recorder.Journal);
    }

    [Fact]
    public void ObjectAddedDuringUpdateWakesAtOnceAndStartsNextFrame()
    {
        var spawner = new GameObject("spawner").AddComponent<Recorder>();
        // Keeps the spawner's own updates out of the journal, so the exact lists below hold the
        // child's entries only.
        spawner.RecordUpdates = false;
        _app.App.RunFrame();
        Recorder.Reset();

        spawner.OnUpdateOnce = _ => new GameObject("child").AddComponent<Recorder>();
        _app.App.RunFrame();
        // The child was born in the middle of the update pass and gets neither Start nor Update
        // nor LateUpdate in that frame; its first full round is the next one.
        Assert.Equal(["child.Awake", "child.OnEnable"], Recorder.Journal);

        _app.App.RunFrame();
        Assert.Equal(["child.Awake", "child.OnEnable", "child.Start", "child.Update", "child.LateUpdate"], Recorder.Journal);
    }

    [Fact]
    public void DestroyRequestedDuringUpdateWaitsForTheEndOfTheFrame()
    {
        var victim = new GameObject("victim").AddComponent<Recorder>();
        var killer = new GameObject("killer").AddComponent<Recorder>();
        killer.RecordUpdates = false;
        _app.App.RunFrame();
        Recorder.Reset();

        killer.OnUpdateOnce = _ =>
        {
            GameObject.Destroy(victim.GameObject);
            Assert.False(victim.IsDestroyed);
            Assert.Same(victim.GameObject, _app.App.Scene.Find("victim"));
        };
        _app.App.RunFrame();

        // The victim still gets its late update of that frame; the teardown comes after it.
        Assert.Equal(["victim.Update", "victim.LateUpdate", "victim.OnDisable", "victim.OnDestroy"], Recorder.Journal);
        Assert.True(victim.IsDestroyed);
        Assert.True(victim.GameObject.IsDestroyed);
        Assert.Null(_app.App.Scene.Find("victim"));
    }

    [Fact]
    public void InactiveObjectSleepsUntilActivated()
    {
        var go = new GameObject("sleeper");
        // Must come before AddComponent, which would wake the recorder at once on an active
        // object.
        go.SetActive(false);
        go.AddComponent<Recorder>();
        _app.App.RunFrame();
        Assert.Empty(Recorder.Journal);

        go.SetActive(true);
        Assert.Equal(["sleeper.Awake", "sleeper.OnEnable"], Recorder.Journal);
        _app.App.RunFrame();
        // OnDisable is written here, and the frame after it adds nothing, so the list ends with
        // that entry.
        go.SetActive(false);
        _app.App.RunFrame();

        Assert.Equal(["sleeper.Awake", "sleeper.OnEnable", "sleeper.Start", "sleeper.Update", "sleeper.LateUpdate", "sleeper.OnDisable"], Recorder.Journal);
    }

    [Fact]
    public void NeverActivatedObjectIsDestroyedWithoutCallbacks()
    {
        var go = new GameObject("never");
        go.SetActive(false);
        go.AddComponent<Recorder>();
        GameObject.Destroy(go);
        _app.App.RunFrame();

        // A behaviour that never woke gets no OnDisable or OnDestroy either: teardown callbacks
        // pair with Awake and OnEnable, though the object itself is destroyed all the same.
        Assert.Empty(Recorder.Journal);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void ParentActivityReachesChildBehaviours()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        var recorder = child.AddComponent<Recorder>();
        _app.App.RunFrame();
        Recorder.Reset();

        parent.SetActive(false);
        // ActiveSelf is the child's own switch and stays on; ActiveInHierarchy also counts the
        // parents, and the behaviour follows that one.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.False(recorder.IsActiveAndEnabled);
        _app.App.RunFrame();
        parent.SetActive(true);

        // Waking is not repeated when the parent returns: only OnEnable comes, with no second
        // Awake. The frame run in between leaves no child.Update.
        Assert.Equal(["child.OnDisable", "child.OnEnable"], Recorder.Journal);
    }

    [Fact]
    public void ReparentingUnderAnInactiveParentDisables()
    {
        var inactive = new GameObject("inactive");
        inactive.SetActive(false);
        var go = new GameObject("moved");
        go.AddComponent<Recorder>();
        Recorder.Reset();

        // No frame runs in this test, so both entries can only come from the SetParent calls.
        // Moving to the root with null brings the object back, since its own switch was never off.
        go.Transform.SetParent(inactive.Transform);
        Assert.False(go.ActiveInHierarchy);
        go.Transform.SetParent(null);

        Assert.Equal(["moved.OnDisable", "moved.OnEnable"], Recorder.Journal);
    }

    [Fact]
    public void DisabledBehaviourGetsNoFrameCallbacksAndStartsWhenEnabled()
    {
        var recorder = new GameObject("b").AddComponent<Recorder>();
        // Switched off before the first frame, so Start is still owed. The frame run while
        // disabled does not use it up, and it comes in the first frame after enabling, ahead of
        // Update.
        recorder.Enabled = false;
        _app.App.RunFrame();
        recorder.Enabled = true;
        _app.App.RunFrame();

        Assert.Equal(["b.Awake", "b.OnEnable", "b.OnDisable", "b.OnEnable", "b.Start", "b.Update", "b.LateUpdate"], Recorder.Journal);
    }

    [Fact]
    public void WindowFocusAndMinimiseReachActiveBehaviours()
    {
        new GameObject("w").AddComponent<Recorder>().RecordUpdates = false;
        var asleep = new GameObject("asleep");
        asleep.AddComponent<Recorder>();
        // This recorder has already woken, so its silence below comes from being inactive, not
        // from never having started.
        asleep.SetActive(false);
        _app.App.RunFrame();
        Recorder.Reset();

        _app.Input.SetFocus(false);
        _app.Input.SetMinimised(true);
        // The second frame with the same window state adds no entries: a callback marks a change,
        // not a state.
        _app.App.RunFrame();
        _app.App.RunFrame();
        // Restored before focused, yet the journal has Focus:True ahead of Pause:False. The order
        // is that of the engine's frame, not of these calls.
        _app.Input.SetMinimised(false);
        _app.Input.SetFocus(true);
        _app.App.RunFrame();

        Assert.Equal(["w.Focus:False", "w.Pause:True", "w.Focus:True", "w.Pause:False"], Recorder.Journal);
        Assert.True(_app.App.HasFocus);
        Assert.False(_app.App.IsPaused);
    }

    [Fact]
    public void ThrowingUpdateIsLoggedAndOthersStillRun()
    {
        var bad = new GameObject("bad").AddComponent<Recorder>();
        new GameObject("good").AddComponent<Recorder>();
        _app.App.RunFrame();
        Recorder.Reset();
        using var log = Log.Capture();

        bad.OnUpdateOnce = _ => throw new InvalidOperationException("boom");
        _app.App.RunFrame();

        Assert.Contains("good.Update", Recorder.Journal);
        // The throw costs the behaviour only that one callback; it stays in the frame and still
        // gets its LateUpdate.
        Assert.Contains("bad.LateUpdate", Recorder.Journal);
        Assert.True(log.Contains(LogLevel.Error, "callback=Update object=bad"));
        Assert.True(log.Contains(LogLevel.Error, "boom"));
    }

    [Fact]
    public void ShutdownDestroysEveryObject()
    {
        new GameObject("last").AddComponent<Recorder>();
        _app.App.RunFrame();
        Recorder.Reset();

        _app.App.Dispose();

        // Disposing the app tears objects down by itself, with no further frame and no Destroy
        // call.
        Assert.Equal(["last.OnDisable", "last.OnDestroy"], Recorder.Journal);
    }
}
