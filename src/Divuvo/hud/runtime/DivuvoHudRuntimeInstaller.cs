using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI.Events;

namespace Divuvo.Hud.Runtime;

/// <summary>Installs the HUDs on the host object and decides which one the player sees. It keeps at most one template
/// instance, keeps exactly one UI event system alive outside the switchable legacy root, checks every state it leaves
/// behind, and rolls back completely when an installation or a mode switch fails, so the caller can fall back to the
/// legacy controls.</summary>
public sealed class DivuvoHudRuntimeInstaller : Behaviour
{
    private DivuvoHudRuntimeMode _mode;
    private DivuvoHudView? _templateHud;
    private GameObject? _legacyHudRoot;
    private DivuvoHudResources.PendingHudInstantiation? _pendingInstantiation;
    private GameObject? _pendingLegacyRoot;
    private Camera? _pendingWorldCamera;
    private DivuvoHudRuntimeMode _pendingMode;
    private Camera? _worldCamera;

    public DivuvoHudRuntimeMode Mode => _mode;

    public DivuvoHudView? TemplateHud => _templateHud;

    public GameObject? LegacyHudRoot => _legacyHudRoot;

    /// <summary>The world camera recorded at installation (handed to every template instance made).</summary>
    public Camera? WorldCamera => _worldCamera;

    public bool IsInstalled => _legacyHudRoot is not null;

    /// <summary>A template is being built over several frames.</summary>
    public bool InstallPending => _pendingInstantiation is not null;

    /// <summary>The build in progress, none when nothing is pending (its progress, for the loading screen's log).</summary>
    public DivuvoHudResources.PendingHudInstantiation? PendingInstantiation => _pendingInstantiation;

    /// <summary>Only the shown template HUD ever holds the world's pointer.</summary>
    public bool BlocksWorldInput => IsInstalled && _mode == DivuvoHudRuntimeMode.Template && _templateHud is { } hud
        && hud.GameObject.ActiveInHierarchy && hud.BlocksWorldInput;

    public void Install(Camera? worldCamera, GameObject legacyHudRoot, DivuvoHudRuntimeMode mode)
    {
        ValidateMode(mode);
        ValidateLegacyRoot(legacyHudRoot);
        if (IsInstalled)
        {
            if (!ReferenceEquals(legacyHudRoot, _legacyHudRoot))
            {
                throw new InvalidOperationException("Divuvo Physics HUD is already installed for a different legacy HUD root");
            }

            if (worldCamera is not null && _worldCamera is not null && !ReferenceEquals(worldCamera, _worldCamera))
            {
                throw new InvalidOperationException("Divuvo Physics HUD is already installed for a different camera");
            }

            _worldCamera ??= worldCamera;
            SetMode(mode);
            return;
        }

        if (_templateHud is not null)
        {
            throw new InvalidOperationException("Divuvo Physics HUD installer has incomplete runtime references");
        }

        if (mode == DivuvoHudRuntimeMode.Legacy)
        {
            InstallLegacyOnly(worldCamera, legacyHudRoot);
            return;
        }

        if (CountOwnedHudViews(out _) > 0)
        {
            throw new InvalidOperationException("Runtime installer already contains a HUD template instance");
        }

        DivuvoHudView view = DivuvoHudResources.InstantiateHud(Transform, worldCamera, out EventSystem? created);
        CommitCreatedTemplate(view, created, worldCamera, legacyHudRoot, mode);
    }

    /// <summary>Installs around a template instance that already lies under the installer. With the same root and
    /// instance already recorded it only switches the mode; any other recorded pair is refused. On failure the
    /// mode, both roots' active flags and the event system's parent come back and nothing stays recorded.</summary>
    public void InstallExisting(DivuvoHudView templateHud, GameObject legacyHudRoot, DivuvoHudRuntimeMode mode)
    {
        ValidateMode(mode);
        ValidateLegacyRoot(legacyHudRoot);
        ArgumentNullException.ThrowIfNull(templateHud);
        ValidateTemplateOwnershipOrThrow(templateHud);
        EventSystem eventSystem = EventSystemChecks.FindSingleActiveOrThrow(GameObject.Scene);
        ValidateMovableEventSystemOrThrow(eventSystem, legacyHudRoot);
        if (_legacyHudRoot is null && _templateHud is null)
        {
            DivuvoHudRuntimeMode oldMode = _mode;
            bool legacyActive = legacyHudRoot.ActiveSelf;
            bool templateActive = templateHud.GameObject.ActiveSelf;
            Transform? eventSystemParent = eventSystem.Transform.Parent;
            try
            {
                _legacyHudRoot = legacyHudRoot;
                _templateHud = templateHud;
                MoveEventSystemOutsideLegacyRoot(eventSystem);
                ApplyModeState(mode);
                ValidateRuntimeContractOrThrow();
            }
            catch
            {
                _mode = oldMode;
                legacyHudRoot.SetActive(legacyActive);
                templateHud.GameObject.SetActive(templateActive);
                RestoreEventSystemParent(eventSystem, eventSystemParent);
                _legacyHudRoot = null;
                _templateHud = null;
                throw;
            }

            return;
        }

        if (ReferenceEquals(_legacyHudRoot, legacyHudRoot) && ReferenceEquals(_templateHud, templateHud))
        {
            SetMode(mode);
            return;
        }

        throw new InvalidOperationException("Divuvo Physics HUD is already installed with different roots");
    }

    /// <summary>The view lies under the installer, is not the legacy root, and is the only one there.</summary>
    private void ValidateTemplateOwnershipOrThrow(DivuvoHudView view)
    {
        if (!IsOwned(view.GameObject))
        {
            throw new InvalidOperationException("Template HUD must be owned by the runtime installer hierarchy");
        }

        if (IsInstalled && ReferenceEquals(view.GameObject, _legacyHudRoot))
        {
            throw new InvalidOperationException("Template and legacy HUD roots must be distinct objects");
        }

        if (CountOwnedHudViews(out DivuvoHudView? found) != 1 || !ReferenceEquals(found, view))
        {
            throw new InvalidOperationException("Runtime installer must own exactly one HUD template instance");
        }
    }

    /// <summary>Starts building the template a few pieces per frame (behind the loading screen); the legacy mode, or
    /// an installer already installed, completes at once. <see cref="TryCompleteInstallAsync"/> then moves it on once
    /// a frame.</summary>
    public void BeginInstallAsync(Camera? worldCamera, GameObject legacyHudRoot, DivuvoHudRuntimeMode mode)
    {
        if (_pendingInstantiation is not null)
        {
            throw new InvalidOperationException("HUD installation is already pending");
        }

        ValidateMode(mode);
        ValidateLegacyRoot(legacyHudRoot);
        if (mode == DivuvoHudRuntimeMode.Legacy || IsInstalled)
        {
            Install(worldCamera, legacyHudRoot, mode);
            return;
        }

        if (_templateHud is not null || CountOwnedHudViews(out _) > 0)
        {
            throw new InvalidOperationException("HUD installer contains an unregistered template");
        }

        _pendingInstantiation = new DivuvoHudResources.PendingHudInstantiation(Transform, worldCamera);
        _pendingWorldCamera = worldCamera;
        _pendingLegacyRoot = legacyHudRoot;
        _pendingMode = mode;
    }

    /// <summary>Builds the next pieces of a pending template within this frame's budget (all of them when
    /// <paramref name="finishNow"/>); once it is done, installs it and returns true. Without a pending build it
    /// answers whether the installer is installed. A failure cancels the build, leaves no object behind and passes on.</summary>
    public bool TryCompleteInstallAsync(bool finishNow = false)
    {
        if (_pendingInstantiation is not { } pending)
        {
            return IsInstalled;
        }

        GameObject legacyHudRoot = _pendingLegacyRoot!;
        Camera? worldCamera = _pendingWorldCamera;
        DivuvoHudRuntimeMode mode = _pendingMode;
        DivuvoHudView view;
        EventSystem? created;
        try
        {
            // A game whose background work is joined (under test) keeps no wall-clock budget: the HUD is built whole
            // in the frame it begins, however fast the machine runs it.
            pending.Advance(finishNow || BackgroundWork.Joined ? double.PositiveInfinity : DivuvoHudResources.PendingHudInstantiation.FrameBudgetMilliseconds);
            if (!pending.IsDone)
            {
                return false;
            }

            view = pending.Adopt(out created);
        }
        catch
        {
            CancelPendingInstallation();
            throw;
        }

        // Taken over: the pending build ends here.
        CancelPendingInstallation();
        CommitCreatedTemplate(view, created, worldCamera, legacyHudRoot, mode);
        return true;
    }

    /// <summary>Gives up a pending build: what it made so far is destroyed; an installed HUD is left alone.</summary>
    public void CancelPendingInstallation()
    {
        DivuvoHudResources.PendingHudInstantiation? pending = _pendingInstantiation;
        _pendingInstantiation = null;
        _pendingLegacyRoot = null;
        _pendingWorldCamera = null;
        _pendingMode = DivuvoHudRuntimeMode.Legacy;
        pending?.Dispose();
    }

    protected override void OnDestroy() => CancelPendingInstallation();

    /// <summary>Records a made template with the legacy root and shows the mode; on failure everything comes back
    /// as it was and the template and the event system made for it are destroyed.</summary>
    private void CommitCreatedTemplate(DivuvoHudView view, EventSystem? created, Camera? worldCamera, GameObject legacyHudRoot, DivuvoHudRuntimeMode mode)
    {
        DivuvoHudRuntimeMode oldMode = _mode;
        bool legacyActive = legacyHudRoot.ActiveSelf;
        EventSystem? eventSystem = null;
        Transform? eventSystemParent = null;
        try
        {
            eventSystem = EventSystemChecks.FindSingleActiveOrThrow(GameObject.Scene);
            eventSystemParent = eventSystem.Transform.Parent;
            ValidateMovableEventSystemOrThrow(eventSystem, legacyHudRoot);
            _worldCamera = worldCamera;
            _legacyHudRoot = legacyHudRoot;
            _templateHud = view;
            MoveEventSystemOutsideLegacyRoot(eventSystem);
            ApplyModeState(mode);
            ValidateRuntimeContractOrThrow();
        }
        catch
        {
            _mode = oldMode;
            legacyHudRoot.SetActive(legacyActive);
            if (created is null)
            {
                RestoreEventSystemParent(eventSystem, eventSystemParent);
            }

            _worldCamera = null;
            _legacyHudRoot = null;
            _templateHud = null;
            DivuvoHudResources.DestroyFailedObject(view.GameObject);
            DivuvoHudResources.DestroyFailedObject(created?.GameObject);
            throw;
        }
    }

    /// <summary>Switches an installed HUD; the first switch to a template mode builds the template. Switching to the
    /// legacy controls keeps the template, hidden, for a later switch back.</summary>
    public void SetMode(DivuvoHudRuntimeMode mode)
    {
        ValidateMode(mode);
        if (!IsInstalled)
        {
            throw new InvalidOperationException("Divuvo Physics HUD has not been installed");
        }

        DivuvoHudRuntimeMode oldMode = _mode;
        bool legacyActive = _legacyHudRoot!.ActiveSelf;
        bool templateActive = _templateHud?.GameObject.ActiveSelf ?? false;
        DivuvoHudView? created = null;
        EventSystem? createdEventSystem = null;
        EventSystem? eventSystem = null;
        Transform? eventSystemParent = null;
        try
        {
            if (mode != DivuvoHudRuntimeMode.Legacy && _templateHud is null)
            {
                created = DivuvoHudResources.InstantiateHud(Transform, _worldCamera, out createdEventSystem);
                _templateHud = created;
            }

            // Switching to the legacy controls with no template involves no event system.
            if (_templateHud is not null)
            {
                eventSystem = EventSystemChecks.FindSingleActiveOrThrow(GameObject.Scene);
                eventSystemParent = eventSystem.Transform.Parent;
                ValidateMovableEventSystemOrThrow(eventSystem, _legacyHudRoot);
                MoveEventSystemOutsideLegacyRoot(eventSystem);
            }

            ApplyModeState(mode);
            ValidateRuntimeContractOrThrow();
        }
        catch
        {
            _mode = oldMode;
            _legacyHudRoot.SetActive(legacyActive);
            RestoreEventSystemParent(eventSystem, eventSystemParent);
            if (created is not null)
            {
                _templateHud = null;
                DivuvoHudResources.DestroyFailedObject(created.GameObject);
                DivuvoHudResources.DestroyFailedObject(createdEventSystem?.GameObject);
            }
            else if (_templateHud is not null)
            {
                _templateHud.GameObject.SetActive(templateActive);
            }

            throw;
        }
    }

    /// <summary>Builds a fresh template instance in place of the shown one (a new language writes every text anew).
    /// On failure the old instance stays and the error passes on.</summary>
    public DivuvoHudView RebuildTemplate()
    {
        if (!IsInstalled || _mode != DivuvoHudRuntimeMode.Template || _templateHud is not { } old)
        {
            throw new InvalidOperationException("Only a shown template HUD can be rebuilt");
        }

        // The old instance leaves the hierarchy first, so exactly one instance is owned at every check.
        old.GameObject.SetActive(false);
        old.Transform.SetParent(null, true);
        DivuvoHudView? created = null;
        try
        {
            created = DivuvoHudResources.InstantiateHud(Transform, _worldCamera, out _);
            _templateHud = created;
            ApplyModeState(_mode);
            ValidateRuntimeContractOrThrow();
        }
        catch
        {
            DivuvoHudResources.DestroyFailedObject(created?.GameObject);
            old.Transform.SetParent(Transform, true);
            old.GameObject.SetActive(true);
            _templateHud = old;
            throw;
        }

        EngineObject.Destroy(old.GameObject);
        return created;
    }

    public void ValidateRuntimeContractOrThrow()
    {
        if (!IsInstalled)
        {
            throw new InvalidOperationException("Divuvo Physics HUD has not been installed");
        }

        ValidateMode(_mode);
        ValidateLegacyRoot(_legacyHudRoot!);
        if (_templateHud is null)
        {
            if (_mode != DivuvoHudRuntimeMode.Legacy)
            {
                throw new InvalidOperationException("HUD mode " + _mode + " requires a template instance");
            }

            if (CountOwnedHudViews(out _) > 0)
            {
                throw new InvalidOperationException("Legacy-only HUD mode contains an unregistered template instance");
            }

            if (!_legacyHudRoot!.ActiveSelf)
            {
                throw new InvalidOperationException("Legacy-only HUD mode must keep the legacy root active");
            }

            return;
        }

        ValidateTemplateOwnershipOrThrow(_templateHud);

        EventSystem eventSystem = EventSystemChecks.FindSingleActiveOrThrow(GameObject.Scene);
        if (IsUnder(eventSystem.GameObject, _legacyHudRoot!))
        {
            throw new InvalidOperationException("Runtime EventSystem must outlive the switchable legacy HUD root");
        }

        if (_legacyHudRoot!.ActiveSelf == _templateHud.GameObject.ActiveSelf)
        {
            throw new InvalidOperationException("Exactly one HUD root must be active");
        }

        if (_templateHud.GameObject.ActiveSelf != (_mode == DivuvoHudRuntimeMode.Template))
        {
            throw new InvalidOperationException("HUD root state does not match runtime mode " + _mode);
        }
    }

    private void InstallLegacyOnly(Camera? worldCamera, GameObject legacyHudRoot)
    {
        if (CountOwnedHudViews(out _) > 0)
        {
            throw new InvalidOperationException("Legacy-only HUD installation found an unregistered template instance");
        }

        DivuvoHudRuntimeMode oldMode = _mode;
        bool active = legacyHudRoot.ActiveSelf;
        try
        {
            _worldCamera = worldCamera;
            _legacyHudRoot = legacyHudRoot;
            ApplyModeState(DivuvoHudRuntimeMode.Legacy);
            ValidateRuntimeContractOrThrow();
        }
        catch
        {
            _mode = oldMode;
            legacyHudRoot.SetActive(active);
            _worldCamera = null;
            _legacyHudRoot = null;
            throw;
        }
    }

    private void ApplyModeState(DivuvoHudRuntimeMode mode)
    {
        _mode = mode;
        if (_legacyHudRoot!.ActiveSelf != (mode != DivuvoHudRuntimeMode.Template))
        {
            _legacyHudRoot.SetActive(mode != DivuvoHudRuntimeMode.Template);
        }

        if (_templateHud is not null && _templateHud.GameObject.ActiveSelf != (mode == DivuvoHudRuntimeMode.Template))
        {
            _templateHud.GameObject.SetActive(mode == DivuvoHudRuntimeMode.Template);
        }
    }

    private int CountOwnedHudViews(out DivuvoHudView? last)
    {
        var views = new List<DivuvoHudView>();
        GameObject.GetComponentsInChildren(true, views);
        last = views.Count > 0 ? views[^1] : null;
        return views.Count;
    }

    private bool IsOwned(GameObject target) => IsUnder(target, GameObject);

    /// <summary>The one event system may lie under the legacy root (it is moved out) but may not be that root: the
    /// root is switched off with the legacy controls.</summary>
    private static void ValidateMovableEventSystemOrThrow(EventSystem eventSystem, GameObject legacyHudRoot)
    {
        if (ReferenceEquals(eventSystem.GameObject, legacyHudRoot))
        {
            throw new InvalidOperationException("EventSystem cannot share the switchable legacy HUD root");
        }
    }

    /// <summary>An event system under the legacy root goes under the installer, keeping its local placement, so it
    /// outlives the legacy controls being switched off.</summary>
    private void MoveEventSystemOutsideLegacyRoot(EventSystem eventSystem)
    {
        if (_legacyHudRoot is { } legacy && IsUnder(eventSystem.GameObject, legacy))
        {
            eventSystem.Transform.SetParent(Transform, false);
        }
    }

    private static void RestoreEventSystemParent(EventSystem? eventSystem, Transform? parent)
    {
        if (eventSystem is not null && !eventSystem.GameObject.IsDestroyed && !ReferenceEquals(eventSystem.Transform.Parent, parent))
        {
            eventSystem.Transform.SetParent(parent, false);
        }
    }

    private static bool IsUnder(GameObject target, GameObject ancestor)
    {
        for (Transform? t = target.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t.GameObject, ancestor))
            {
                return true;
            }
        }

        return false;
    }

    private void ValidateLegacyRoot(GameObject legacyHudRoot)
    {
        ArgumentNullException.ThrowIfNull(legacyHudRoot);
        if (IsUnder(GameObject, legacyHudRoot))
        {
            throw new InvalidOperationException("HUD installer owner must not be a child of the legacy HUD root");
        }
    }

    private static void ValidateMode(DivuvoHudRuntimeMode mode)
    {
        if ((uint)mode > (uint)DivuvoHudRuntimeMode.Template)
        {
            throw new ArgumentOutOfRangeException(nameof(mode), mode, null);
        }
    }
}
