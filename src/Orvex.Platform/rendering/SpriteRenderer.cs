/*
 * Turns a sprite into one textured quad per Draw call: corners are laid out around the pivot in
 * local units, taken to world space, then projected by the context's camera. Each early exit
 * returns false before anything reaches the backend, so true means a quad was submitted.
 */
using System.Numerics;

namespace Platform.Rendering;

/// <summary>Draws a sprite in the plane of its transform, tinted by <see cref="Color"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    internal override bool Draw(RenderContext context)
    {
        var sprite = Sprite;
        if (sprite is null || sprite.IsDestroyed) return false;
        var texture = sprite.Texture;
        int handle = texture.Handle(context.Backend);
        if (handle == 0) return false;

        var size = sprite.Size;
        // The pivot lands on the local origin: width 2 with pivot X 0.25 gives left -0.5 and right
        // 1.5.
        float left = -sprite.Pivot.X * size.X, bottom = -sprite.Pivot.Y * size.Y;
        float right = left + size.X, top = bottom + size.Y;
        // Negating mirrors about the pivot, not the centre (-0.5 and 1.5 become 0.5 and -1.5); the
        // UVs stay with their corners, so the image flips.
        if (FlipX) (left, right) = (-left, -right);
        if (FlipY) (bottom, top) = (-bottom, -top);

        var world = Transform.LocalToWorld;
        var camera = context.Camera;
        Vector3 w0 = Vector3.Transform(new Vector3(left, bottom, 0), world), w1 = Vector3.Transform(new Vector3(right, bottom, 0), world),
            w2 = Vector3.Transform(new Vector3(right, top, 0), world), w3 = Vector3.Transform(new Vector3(left, top, 0), world);
        // A perspective camera cannot project a corner at or behind its eye; such a sprite is left out.
        if (!camera.Orthographic && MathF.Min(MathF.Min(camera.ViewDepth(w0), camera.ViewDepth(w1)), MathF.Min(camera.ViewDepth(w2), camera.ViewDepth(w3))) < camera.NearClip)
            return false;
        var quad = new Quad { P0 = camera.ToTarget(w0), P1 = camera.ToTarget(w1), P2 = camera.ToTarget(w2), P3 = camera.ToTarget(w3) };
        if (!context.InView(quad.Bounds)) return false;

        float tw = texture.Width, th = texture.Height;
        var r = sprite.Rect;
        float u0 = r.X / tw, u1 = r.XMax / tw;
        // Rect counts up from the bottom but v runs down from the top: Y 0 to 8 of 32 gives
        // vBottom 1, vTop 0.75.
        float vBottom = 1f - r.Y / th, vTop = 1f - r.YMax / th;
        quad.Uv0 = new(u0, vBottom);
        quad.Uv1 = new(u1, vBottom);
        quad.Uv2 = new(u1, vTop);
        quad.Uv3 = new(u0, vTop);

        var material = Material;
        var color = material is null ? Color : Color * material.Color;
        context.Backend.DrawQuad(handle, quad, color, material?.Blend ?? BlendMode.Alpha, material?.Effect ?? QuadEffect.None);
        return true;
    }
}
