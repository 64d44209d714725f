namespace Platform;

/// <summary>
/// A part of a scene object. The lifecycle hooks run in this order: <see cref="OnCreate"/> once when the
/// object is first active, <see cref="OnEnable"/> and <see cref="OnDisable"/> as the component goes live
/// and leaves, and <see cref="OnDestroy"/> once at the end, only for components that were created.
/// </summary>
public abstract class SceneComponent : PlatformObject
{
    internal SceneObject? m_SceneObject;
    internal bool m_Created;
    // Live: enabled, on an object active in the hierarchy, and OnEnable has run.
    internal bool m_Live;

    public SceneObject SceneObject => m_SceneObject ?? throw new InvalidOperationException("The component is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    /// <summary>A component shares its object's name.</summary>
    public override string Name
    {
        get => m_SceneObject?.Name ?? "";
        set { if (m_SceneObject is not null) m_SceneObject.Name = value; }
    }

    /// <summary>Whether the component counts as switched on; only behaviours can be switched off.</summary>
    internal virtual bool EnabledFlag => true;

    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>Called on a fresh copy made by Instantiate, after its fields were copied and remapped.</summary>
    private protected virtual void ResetCopiedState()
    {
        m_SceneObject = null;
        m_Created = false;
        m_Live = false;
        m_Dying = false;
    }

    internal void ResetAfterCopy(SceneObject owner)
    {
        ResetCopiedState();
        m_Destroyed = false;
        m_InstanceId = 0;
        m_SceneObject = owner;
        try { OnCopied(); } catch (Exception e) { PlatformLog.Exception(e); }
    }

    /// <summary>
    /// Called on a fresh copy made by Instantiate, whose fields are still those of the original: a component
    /// that keeps state of its own in a mutable object (listeners, caches) gives the copy a new one here.
    /// </summary>
    protected virtual void OnCopied() { }

    /// <summary>Runs the hooks due now that the object is active in the hierarchy.</summary>
    internal void Activate()
    {
        if (m_Destroyed) return;
        if (!m_Created)
        {
            m_Created = true;
            try { OnCreate(); } catch (Exception e) { PlatformLog.Exception(e); }
        }
        // OnCreate may have deactivated the object, disabled or destroyed the component.
        bool active = !m_Destroyed && m_SceneObject is { m_ActiveInHierarchy: true };
        if (active && EnabledFlag)
        {
            if (!m_Live) GoLive();
        }
        else if (!m_Live)
        {
            StayedDown();
        }
    }

    /// <summary>Created but not going live after all: drops what OnCreate may have started.</summary>
    private protected virtual void StayedDown() { }

    internal void GoLive()
    {
        m_Live = true;
        try { OnEnable(); } catch (Exception e) { PlatformLog.Exception(e); }
        if (m_Live && !m_Destroyed) AfterEnable();
    }

    internal void LeaveLive()
    {
        if (!m_Live) return;
        m_Live = false;
        BeforeDisable();
        try { OnDisable(); } catch (Exception e) { PlatformLog.Exception(e); }
    }

    private protected virtual void AfterEnable() { }
    private protected virtual void BeforeDisable() { }

    /// <summary>Disables (when live) and destroys; the owner removes it from its list.</summary>
    internal void Teardown()
    {
        if (m_Destroyed || m_Dying) return;
        m_Dying = true;
        LeaveLive();
        if (m_Created)
        {
            try { OnDestroy(); } catch (Exception e) { PlatformLog.Exception(e); }
        }
        m_Destroyed = true;
        m_Dying = false;
        AfterDestroy();
    }

    private protected virtual void AfterDestroy() { }

    private protected override void DestroyNow()
    {
        if (this is Transform)
        {
            PlatformLog.Error("A transform cannot be destroyed on its own; destroy its scene object.");
            return;
        }
        var owner = m_SceneObject;
        Teardown();
        owner?.RemoveComponent(this);
    }

    private protected override PlatformObject CloneObject(Transform? parent) =>
        throw new InvalidOperationException("Copy the component's scene object instead.");
}
