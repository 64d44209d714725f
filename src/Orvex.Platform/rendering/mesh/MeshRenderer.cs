using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// Draws a <see cref="Mesh"/> placed by its transform, each sub-mesh with its material: entry i of
/// <see cref="Materials"/> when there is one, else <see cref="Renderer.Material"/>, else the default.
/// The renderer's property block wins over the material for "_MainTex", "_Color", "_UVOffset" and
/// "_ZOffset" (and reaches the backend whole for other names). It is culled by the mesh's bounds and
/// sorts by their centre, like any renderer.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    private static readonly Vector4 s_NoUVOffset = new(0, 0, 1, 1);
    private static Material? s_Default;

    private Mesh? m_Mesh;

    /// <summary>The mesh drawn: the renderer's own, else that of a <see cref="MeshFilter"/> on the same object.</summary>
    public Mesh? Mesh
    {
        get => m_Mesh ?? m_SceneObject?.GetComponent<MeshFilter>()?.Mesh;
        set => m_Mesh = value;
    }

    /// <summary>Materials of the sub-meshes by index; gaps and missing entries fall back to <see cref="Renderer.Material"/>.</summary>
    public Material?[] Materials { get; set; } = [];

    /// <summary>The mesh's bounds placed in the world (empty at the object's position without a mesh).</summary>
    public Bounds Bounds
    {
        get
        {
            var mesh = Mesh;
            var world = Transform.LocalToWorld;
            return mesh is null || mesh.IsDestroyed ? new Bounds(world.Translation, Vector3.Zero) : mesh.Bounds.Transformed(world);
        }
    }

    internal override Vector3 SortPosition
    {
        get
        {
            var mesh = Mesh;
            var world = Transform.LocalToWorld;
            if (mesh is null || mesh.IsDestroyed || mesh.Bounds.IsInfinite) return world.Translation;
            return Vector3.Transform(mesh.Bounds.Center, world);
        }
    }

    private Material MaterialFor(int subMesh)
    {
        var materials = Materials;
        if (subMesh < materials.Length && materials[subMesh] is { IsDestroyed: false } m) return m;
        if (Material is { IsDestroyed: false } shared) return shared;
        return s_Default ??= new Material(Shader.Default) { Name = "Default" };
    }

    internal override bool Draw(RenderContext context)
    {
        var mesh = Mesh;
        if (mesh is null || mesh.IsDestroyed) return false;
        var backend = context.Backend;
        int handle = mesh.Handle(backend);
        if (handle == 0) return false;

        var camera = context.Camera;
        var world = Transform.LocalToWorld;
        var bounds = mesh.Bounds;
        Rect area;
        if (bounds.IsInfinite) area = context.TargetArea;
        else if (!camera.BoundsInView(bounds, world, out area)) return false;

        var properties = Properties;
        var call = new MeshDrawCall
        {
            Mesh = handle,
            ObjectToView = world * camera.m_WorldToView,
            ViewToClip = camera.m_ViewToTargetClip,
            Target = context.Target,
            Area = area,
            SortingLayerId = SortingLayerId,
            SortingOrder = SortingOrder,
            Source = mesh,
            Properties = properties,
        };
        int subMeshes = mesh.SubMeshCount;
        for (int i = 0; i < subMeshes; i++)
        {
            var (start, count) = mesh.SubMeshRange(i);
            if (count == 0) continue;
            var material = MaterialFor(i);
            Texture? texture = material.MainTexture;
            var color = material.Color;
            if (!material.TryGetVector(PropertyBlock.UVOffsetName, out var uvOffset)) uvOffset = s_NoUVOffset;
            material.TryGetFloat(PropertyBlock.ZOffsetName, out float zOffset);
            if (properties is not null)
            {
                if (properties.TryGetTexture(PropertyBlock.MainTexName, out var t)) texture = t;
                if (properties.TryGetColor(PropertyBlock.ColorName, out var c)) color = c;
                if (properties.TryGetVector(PropertyBlock.UVOffsetName, out var o)) uvOffset = o;
                if (properties.TryGetFloat(PropertyBlock.ZOffsetName, out float z)) zOffset = z;
            }
            call.IndexStart = start;
            call.IndexCount = count;
            call.Texture = texture is { IsDestroyed: false } ? texture.Handle(backend) : 0;
            call.Color = color;
            call.UVOffset = uvOffset;
            call.ZOffset = zOffset;
            call.Blend = material.Blend;
            call.DepthTest = material.Shader.DepthTest;
            call.Material = material;
            backend.DrawMesh(call);
        }
        return true;
    }
}
