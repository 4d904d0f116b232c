using Divuvo.Engine.Core;
using Divuvo.Engine.Logging;

namespace Divuvo.Engine.Scene;

/// <summary>
/// A component with frame callbacks. Override the callbacks you need; each is called by the
/// engine loop (see <see cref="EngineApp.RunFrame"/> for the order) and an exception thrown
/// from one is logged and does not stop the frame.
/// </summary>
/// <remarks>
/// Awake runs once, when the behaviour first finds itself on an active object (at once from
/// <see cref="GameObject.AddComponent{T}"/> when the object is active). OnEnable and OnDisable
/// pair up whenever <see cref="IsActiveAndEnabled"/> changes. Start runs once before the first
/// Update. OnDestroy runs when the behaviour is destroyed, only if it ever woke.
/// Routines started with <see cref="StartRoutine"/> stop when the object goes inactive or the
/// behaviour is destroyed.
/// </remarks>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    private bool _awoken;
    private bool _enableDelivered;
    private bool _started;
    private int _routineCount;

    /// <summary>The behaviour's own switch; callbacks run only when it and the object are active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (!IsAttached || !GameObject.ActiveInHierarchy)
            {
                return;
            }
            if (value)
            {
                ActivateInHierarchy();
            }
            else
            {
                DeliverDisable();
            }
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && _enableDelivered;

    /// <summary>The app whose loop calls this behaviour.</summary>
    protected EngineApp App => OwningScene.App ?? throw new InvalidOperationException("This scene is not run by an EngineApp.");

    internal bool HasStarted => _started;

    internal bool IsAwake => _awoken;

    /// <summary>
    /// Starts a frame-stepped routine owned by this behaviour. Its first step runs before this
    /// returns; it then resumes according to what it yields (see <see cref="RoutineRunner"/>).
    /// </summary>
    public Routine StartRoutine(System.Collections.IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (IsDestroyed || !IsAttached || !GameObject.ActiveInHierarchy)
        {
            throw new InvalidOperationException($"Routine cannot start: '{(IsAttached ? GameObject.Name : GetType().Name)}' is inactive or destroyed.");
        }
        _routineCount++;
        return OwningScene.Routines.Start(routine, this);
    }

    /// <summary>Stops one routine (no-op when it already finished).</summary>
    public void StopRoutine(Routine? routine)
    {
        routine?.Stop();
    }

    /// <summary>Stops every routine this behaviour started.</summary>
    public void StopAllRoutines()
    {
        if (_routineCount > 0)
        {
            OwningScene.Routines.StopOwnedBy(this);
            _routineCount = 0;
        }
    }

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>The window gained (true) or lost (false) the focus.</summary>
    protected virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    /// <summary>The window was minimised or hidden (true) or came back (false).</summary>
    protected virtual void OnApplicationPause(bool pauseStatus)
    {
    }

    internal void ActivateInHierarchy()
    {
        if (IsDestroyed)
        {
            return;
        }
        if (!_awoken)
        {
            _awoken = true;
            Invoke(CallbackKind.Awake, false);
            // Awake may have deactivated the object or disabled the behaviour.
            if (IsDestroyed || !GameObject.ActiveInHierarchy)
            {
                return;
            }
        }
        if (_enabled && !_enableDelivered)
        {
            _enableDelivered = true;
            Invoke(CallbackKind.OnEnable, false);
        }
    }

    internal void DeactivateInHierarchy()
    {
        DeliverDisable();
        StopAllRoutines();
    }

    internal void RunStart()
    {
        _started = true;
        Invoke(CallbackKind.Start, false);
    }

    internal void RunUpdate() => Invoke(CallbackKind.Update, false);

    internal void RunLateUpdate() => Invoke(CallbackKind.LateUpdate, false);

    internal void RunApplicationFocus(bool hasFocus) => Invoke(CallbackKind.ApplicationFocus, hasFocus);

    internal void RunApplicationPause(bool paused) => Invoke(CallbackKind.ApplicationPause, paused);

    internal override void TearDown()
    {
        if (IsDestroyed)
        {
            return;
        }
        StopAllRoutines();
        if (_awoken)
        {
            Invoke(CallbackKind.OnDestroy, false);
        }
        base.TearDown();
        OwningScene.UnregisterBehaviour(this);
    }

    private void DeliverDisable()
    {
        if (!_enableDelivered)
        {
            return;
        }
        _enableDelivered = false;
        Invoke(CallbackKind.OnDisable, false);
    }

    private void Invoke(CallbackKind kind, bool flag)
    {
        try
        {
            switch (kind)
            {
                case CallbackKind.Awake: Awake(); break;
                case CallbackKind.OnEnable: OnEnable(); break;
                case CallbackKind.Start: Start(); break;
                case CallbackKind.Update: Update(); break;
                case CallbackKind.LateUpdate: LateUpdate(); break;
                case CallbackKind.OnDisable: OnDisable(); break;
                case CallbackKind.OnDestroy: OnDestroy(); break;
                case CallbackKind.ApplicationFocus: OnApplicationFocus(flag); break;
                case CallbackKind.ApplicationPause: OnApplicationPause(flag); break;
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"DIVUVO_ENGINE callback={kind} object={(IsAttached ? GameObject.Name : "?")} component={GetType().Name}");
        }
    }

    private enum CallbackKind
    {
        Awake,
        OnEnable,
        Start,
        Update,
        LateUpdate,
        OnDisable,
        OnDestroy,
        ApplicationFocus,
        ApplicationPause,
    }
}
