using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// A behaviour that draws: every camera whose culling mask has the object's layer draws it, sorted by
/// sorting layer, then sorting order, then distance from the camera (far first), then creation order.
/// Under a <see cref="SortingGroup"/> the group's subtree sorts as one unit among the others, and its
/// members sort among themselves the same way.
/// </summary>
public abstract class Renderer : Behaviour
{
    private static int s_NextSequence;
    internal int m_Sequence = Interlocked.Increment(ref s_NextSequence);
    internal int m_RegistrySlot = -1;
    private int m_SortingLayerId;
    private PropertyBlock? m_Properties;
    private Material? m_OwnMaterial;
    // What the last visibility report told the receivers.
    internal bool m_VisibleReported;

    internal static int NextSequence() => Interlocked.Increment(ref s_NextSequence);

    public int SortingLayerId
    {
        get => m_SortingLayerId;
        set => m_SortingLayerId = value;
    }

    /// <summary>The sorting layer by name; an unknown name is an error.</summary>
    public string SortingLayerName
    {
        get => SortingLayers.NameOf(m_SortingLayerId);
        set => m_SortingLayerId = SortingLayers.RequireId(value, nameof(value));
    }

    public int SortingOrder { get; set; }

    /// <summary>The material; null draws with the default one.</summary>
    public Material? Material { get; set; }

    /// <summary>
    /// This renderer's own copy of its material (of the default one when it has none), made on first
    /// use and put in its place, so that changes reach this renderer alone. Setting it puts a material
    /// in place as the renderer's own, not copied.
    /// </summary>
    public Material OwnMaterial
    {
        get
        {
            if (m_OwnMaterial is null || m_OwnMaterial.IsDestroyed || !ReferenceEquals(Material, m_OwnMaterial))
            {
                m_OwnMaterial = Material is { IsDestroyed: false } shared ? new Material(shared) : new Material(Shader.Default);
                Material = m_OwnMaterial;
            }
            return m_OwnMaterial;
        }
        set
        {
            // Taken as this renderer's own as it is: the getter hands it back without copying it.
            m_OwnMaterial = value;
            Material = value;
        }
    }

    /// <summary>Whether some camera drew it in the last frame.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>Copies <paramref name="block"/>'s properties in, replacing earlier ones; null or empty removes them.</summary>
    public void SetPropertyBlock(PropertyBlock? block)
    {
        if (block is null || block.IsEmpty) m_Properties?.Clear();
        else (m_Properties ??= new PropertyBlock()).CopyFrom(block);
    }

    /// <summary>Copies this renderer's properties into <paramref name="destination"/> (empty when it has none).</summary>
    public void GetPropertyBlock(PropertyBlock destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (m_Properties is null) destination.Clear();
        else destination.CopyFrom(m_Properties);
    }

    public bool HasPropertyBlock => m_Properties is { IsEmpty: false };

    /// <summary>The renderer's own properties, or null when it has none.</summary>
    internal PropertyBlock? Properties => m_Properties is { IsEmpty: false } p ? p : null;

    internal virtual Vector3 SortPosition => Transform.Position;

    /// <summary>Draws for the camera being rendered; false when nothing was in view.</summary>
    internal abstract bool Draw(RenderContext context);

    private protected override void ResetCopiedState()
    {
        base.ResetCopiedState();
        // A copy is a renderer of its own: its own sort identity, registry slot, visibility and properties.
        m_Sequence = NextSequence();
        m_RegistrySlot = -1;
        IsVisible = false;
        m_VisibleReported = false;
        m_OwnMaterial = null;
        if (m_Properties is not null)
        {
            var copy = new PropertyBlock();
            copy.CopyFrom(m_Properties);
            m_Properties = copy;
        }
    }

    private protected override void LiveChanged(bool live)
    {
        if (live) RenderPipeline.AddRenderer(this);
        else
        {
            RenderPipeline.RemoveRenderer(this);
            IsVisible = false;
        }
    }
}
