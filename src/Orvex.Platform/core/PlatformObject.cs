namespace Platform;

/// <summary>
/// Base of everything the layer manages: scene objects, their components and the assets the backend
/// owns. A destroyed object compares equal to null, so code that keeps a reference past the object's
/// life sees it as gone; use <c>is null</c> only where a destroyed object must still count.
/// </summary>
public abstract class PlatformObject
{
    internal bool m_Destroyed;
    // Set while the destroy hooks run: the object still exists for them, but cannot be destroyed again.
    internal bool m_Dying;
    private string m_Name = "";
    internal int m_InstanceId;
    private static int s_LastInstanceId;

    public virtual string Name
    {
        get => m_Name;
        set => m_Name = value ?? "";
    }

    /// <summary>
    /// A number no other object of this process has, given at the first ask (copies get their own);
    /// registries keyed by object use it where holding the object itself would keep it alive.
    /// </summary>
    public int InstanceId
    {
        get
        {
            if (m_InstanceId == 0) m_InstanceId = Interlocked.Increment(ref s_LastInstanceId);
            return m_InstanceId;
        }
    }

    /// <summary>Whether the object was destroyed (for an object held past its life).</summary>
    public bool IsDestroyed => m_Destroyed;

    /// <summary>The layer's test for live objects: false for null and for destroyed objects.</summary>
    public static bool Exists(PlatformObject? obj) => obj is not null && !obj.m_Destroyed;

    public static bool operator ==(PlatformObject? a, PlatformObject? b)
    {
        bool aLive = a is not null && !a.m_Destroyed;
        bool bLive = b is not null && !b.m_Destroyed;
        if (!aLive || !bLive) return aLive == bLive;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(PlatformObject? a, PlatformObject? b) => !(a == b);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Destroys the object at the end of the current frame.</summary>
    public static void Destroy(PlatformObject? obj) => Destroy(obj, 0f);

    /// <summary>Destroys the object after <paramref name="delay"/> seconds of scaled time (0: at the end of this frame).</summary>
    public static void Destroy(PlatformObject? obj, float delay)
    {
        if (obj is null || obj.m_Destroyed || obj.m_Dying) return;
        FrameLoop.Destruction.Schedule(obj, delay);
    }

    /// <summary>Destroys the object at once: hooks run now and the object tests as absent on return.</summary>
    public static void DestroyImmediate(PlatformObject? obj)
    {
        if (obj is null || obj.m_Destroyed || obj.m_Dying) return;
        obj.DestroyNow();
    }

    /// <summary>A copy of the object: a scene object with its children and components, or a copy of an asset.</summary>
    public static T Instantiate<T>(T original) where T : PlatformObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.m_Destroyed) throw new ArgumentException("The object to copy was destroyed.", nameof(original));
        return (T)original.CloneObject(null);
    }

    /// <summary>A copy of a scene object placed under <paramref name="parent"/> (local placement kept).</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.m_Destroyed) throw new ArgumentException("The object to copy was destroyed.", nameof(original));
        return (SceneObject)original.CloneObject(parent);
    }

    private protected virtual PlatformObject CloneObject(Transform? parent)
    {
        var copy = (PlatformObject)MemberwiseClone();
        copy.m_Destroyed = false;
        copy.m_InstanceId = 0;
        return copy;
    }

    /// <summary>Runs the destruction now; called once per object.</summary>
    private protected virtual void DestroyNow() => m_Destroyed = true;

    internal void DestroyFromQueue()
    {
        if (!m_Destroyed && !m_Dying) DestroyNow();
    }
}
