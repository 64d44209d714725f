using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// A behaviour that draws: every camera whose culling mask has the object's layer draws it, sorted by
/// sorting layer, then sorting order, then distance from the camera (far first), then creation order.
/// </summary>
public abstract class Renderer : Behaviour
{
    private static int s_NextSequence;
    internal readonly int m_Sequence = Interlocked.Increment(ref s_NextSequence);
    internal int m_RegistrySlot = -1;
    private int m_SortingLayerId;

    public int SortingLayerId
    {
        get => m_SortingLayerId;
        set => m_SortingLayerId = value;
    }

    /// <summary>The sorting layer by name; an unknown name is an error, as it would silently draw on "Default".</summary>
    public string SortingLayerName
    {
        get => SortingLayers.NameOf(m_SortingLayerId);
        set
        {
            int id = SortingLayers.IdOf(value);
            if (id < 0) throw new ArgumentException($"No sorting layer is named \"{value}\".", nameof(value));
            m_SortingLayerId = id;
        }
    }

    public int SortingOrder { get; set; }

    /// <summary>The material; null draws with the default one.</summary>
    public Material? Material { get; set; }

    /// <summary>Whether some camera drew it in the last frame.</summary>
    public bool IsVisible { get; internal set; }

    // What the object's visibility receivers were last told.
    internal bool m_ReportedVisible;

    internal virtual Vector3 SortPosition => Transform.Position;

    /// <summary>Draws for the camera being rendered; false when nothing was in view.</summary>
    internal abstract bool Draw(RenderContext context);

    private protected override void LiveChanged(bool live)
    {
        if (live) RenderPipeline.AddRenderer(this);
        else
        {
            RenderPipeline.RemoveRenderer(this);
            IsVisible = false;
            if (m_ReportedVisible) RenderPipeline.ReportVisibility(this);
        }
    }
}
