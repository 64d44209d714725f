/*
 * Blends clip values into one pose and writes it to the scene objects below a root. Bind turns a
 * clip's paths and properties into slot numbers, and ClipBinding.Accumulate feeds Add and
 * AddSprite with them. A pass runs Begin, then Bind and Accumulate for each clip, then Apply,
 * which divides the sums by their weights, gathers them per object and hands each object to Write.
 * Slots and targets are only ever appended, so the numbers held by earlier bindings stay valid,
 * and a clip first bound after Begin finds its new slots at zero.
 */
using System.Numerics;
using Platform.Rendering;

namespace Platform.Animation;

/// <summary>
/// What the clips of one player or animator drive under its object: each (path, property) that any clip
/// keys is one slot. A pose is built by clearing the slots, adding each playing clip's values with its
/// weight, and applying the weighted means; slots no clip keyed this time keep what the object has.
/// Paths resolve once per clip; a target destroyed since is rebound.
/// </summary>
internal sealed class ClipTargets
{
    /// <summary>
    /// One object shared by the value slots and the sprite slot of its path, so that its components
    /// are read and written together. Vectors and colour keep old numbers between passes; only the
    /// parts flagged in Mask are meaningful.
    /// </summary>
    private sealed class Target
    {
        public required string Path;
        public SceneObject? Object;
        // What the slots of this target hold this pass, and which of them were keyed.
        public Vector3 Position, Euler, Scale;
        public Color Color;
        public float Active;
        public int Mask;
        public Sprite? Sprite;
        public bool HasSprite;
    }

    /// <summary>
    /// Each constant is the bit of a group's first property, and the others follow it. Apply sets
    /// bit 1 &lt;&lt; (int)property, so these depend on the order of ClipProperty: RotationX is 3,
    /// ColorR is 9 and Active is 13. Reordering the enum would send values to the wrong group.
    /// </summary>
    private const int c_Position = 1 << 0, c_Euler = 1 << 3, c_Scale = 1 << 6, c_Color = 1 << 9, c_Active = 1 << 13;

    private readonly SceneObject m_Root;
    private readonly List<Target> m_Targets = [];
    private readonly List<(int Target, ClipProperty Property)> m_Slots = [];
    private readonly List<int> m_SpriteSlots = [];
    private float[] m_Values = new float[16];
    private float[] m_Weights = new float[16];
    private Sprite?[] m_Sprites = new Sprite?[4];
    private float[] m_SpriteWeights = new float[4];
    private readonly Dictionary<AnimationClip, ClipBinding> m_Bindings = [];

    public ClipTargets(SceneObject root) => m_Root = root;

    public ClipBinding Bind(AnimationClip clip)
    {
        // A changed Version means the curves may no longer line up with the stored slot numbers,
        // so the binding is built again. Slots that only the old version used remain but get no
        // weight.
        if (m_Bindings.TryGetValue(clip, out var binding) && binding.Version == clip.Version) return binding;
        var curves = clip.Curves;
        var slots = new int[curves.Count];
        for (int i = 0; i < slots.Length; i++) slots[i] = SlotOf(curves[i].Path, curves[i].Property);
        var sprites = clip.SpriteCurves;
        var spriteSlots = new int[sprites.Count];
        for (int i = 0; i < spriteSlots.Length; i++) spriteSlots[i] = SpriteSlotOf(sprites[i].Path);
        binding = new ClipBinding(clip, slots, spriteSlots);
        m_Bindings[clip] = binding;
        return binding;
    }

    private int TargetOf(string path)
    {
        for (int i = 0; i < m_Targets.Count; i++)
            if (m_Targets[i].Path == path) return i;
        m_Targets.Add(new Target { Path = path, Object = Resolve(path) });
        return m_Targets.Count - 1;
    }

    /// <summary>
    /// Null when nothing lies at the path. The target is kept anyway, and Apply looks again in each
    /// pass that keys it, so an object added later is picked up.
    /// </summary>
    private SceneObject? Resolve(string path) => path.Length == 0 ? m_Root : m_Root.Transform.Find(path)?.SceneObject;

    private int SlotOf(string path, ClipProperty property)
    {
        int target = TargetOf(path);
        for (int i = 0; i < m_Slots.Count; i++)
            if (m_Slots[i].Target == target && m_Slots[i].Property == property) return i;
        m_Slots.Add((target, property));
        // Values and weights share one index and must grow together: the 17th slot takes both from
        // 16 to 34. Resize fills the new part with zeros.
        if (m_Values.Length < m_Slots.Count)
        {
            Array.Resize(ref m_Values, m_Slots.Count * 2);
            Array.Resize(ref m_Weights, m_Slots.Count * 2);
        }
        return m_Slots.Count - 1;
    }

    private int SpriteSlotOf(string path)
    {
        int target = TargetOf(path);
        int i = m_SpriteSlots.IndexOf(target);
        if (i >= 0) return i;
        m_SpriteSlots.Add(target);
        if (m_Sprites.Length < m_SpriteSlots.Count)
        {
            Array.Resize(ref m_Sprites, m_SpriteSlots.Count * 2);
            Array.Resize(ref m_SpriteWeights, m_SpriteSlots.Count * 2);
        }
        return m_SpriteSlots.Count - 1;
    }

    /// <summary>
    /// Sprites themselves are not cleared, since a sprite slot with zero weight is never read.
    /// </summary>
    public void Begin()
    {
        Array.Clear(m_Weights, 0, m_Slots.Count);
        Array.Clear(m_Values, 0, m_Slots.Count);
        Array.Clear(m_SpriteWeights, 0, m_SpriteSlots.Count);
    }

    public void Add(int slot, float value, float weight)
    {
        m_Values[slot] += value * weight;
        m_Weights[slot] += weight;
    }

    /// <summary>A sprite frame; the heaviest clip's frame wins.</summary>
    public void AddSprite(int slot, Sprite? sprite, float weight)
    {
        // Sprites can't be averaged. On equal weights the first one added stays.
        if (weight <= m_SpriteWeights[slot]) return;
        m_SpriteWeights[slot] = weight;
        m_Sprites[slot] = sprite;
    }

    /// <summary>
    /// Writes the pose: each keyed value goes <paramref name="weight"/> of the way from what the object has
    /// (1: all the way), so a layer above the first blends over the layers below it.
    /// </summary>
    public void Apply(float weight)
    {
        var targets = m_Targets;
        for (int i = 0; i < targets.Count; i++)
        {
            targets[i].Mask = 0;
            targets[i].HasSprite = false;
        }
        for (int s = 0; s < m_Slots.Count; s++)
        {
            float w = m_Weights[s];
            if (w <= 0f) continue;
            var (ti, property) = m_Slots[s];
            var t = targets[ti];
            // Dividing by the summed weight makes the result independent of the total: 2 at weight
            // 0.25 and 6 at 0.75 give 5, and a lone 10 at weight 0.3 still gives 10.
            float v = m_Values[s] / w;
            switch (property)
            {
                case ClipProperty.PositionX: t.Position.X = v; break;
                case ClipProperty.PositionY: t.Position.Y = v; break;
                case ClipProperty.PositionZ: t.Position.Z = v; break;
                case ClipProperty.RotationX: t.Euler.X = v; break;
                case ClipProperty.RotationY: t.Euler.Y = v; break;
                case ClipProperty.RotationZ: t.Euler.Z = v; break;
                case ClipProperty.ScaleX: t.Scale.X = v; break;
                case ClipProperty.ScaleY: t.Scale.Y = v; break;
                case ClipProperty.ScaleZ: t.Scale.Z = v; break;
                case ClipProperty.ColorR: t.Color = t.Color with { R = v }; break;
                case ClipProperty.ColorG: t.Color = t.Color with { G = v }; break;
                case ClipProperty.ColorB: t.Color = t.Color with { B = v }; break;
                case ClipProperty.ColorA: t.Color = t.Color with { A = v }; break;
                case ClipProperty.Active: t.Active = v; break;
            }
            t.Mask |= 1 << (int)property;
        }
        for (int s = 0; s < m_SpriteSlots.Count; s++)
        {
            if (m_SpriteWeights[s] <= 0f) continue;
            var t = targets[m_SpriteSlots[s]];
            t.Sprite = m_Sprites[s];
            t.HasSprite = true;
        }
        for (int i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            if (t.Mask == 0 && !t.HasSprite) continue;
            var obj = t.Object;
            if (obj is null || obj.IsDestroyed)
            {
                obj = t.Object = Resolve(t.Path);
                if (obj is null) continue;
            }
            Write(t, obj, weight);
        }
    }

    /// <summary>
    /// Position, rotation and scale are each read and written as a whole, and only when at least
    /// one axis is keyed. Multiplying a group's first bit by 7 covers three bits, by 15 four.
    /// </summary>
    private static void Write(Target t, SceneObject obj, float weight)
    {
        int mask = t.Mask;
        var transform = obj.Transform;
        if ((mask & (7 * c_Position)) != 0)
        {
            var now = transform.LocalPosition;
            transform.LocalPosition = Vector3.Lerp(now, Keyed(now, t.Position, mask, c_Position), weight);
        }
        if ((mask & (7 * c_Euler)) != 0)
        {
            var now = transform.LocalEulerAngles;
            var keyed = Keyed(now, t.Euler, mask, c_Euler);
            // A partial weight turns the short way round: from 350 to 10 degrees the delta is 20,
            // so half weight gives 360 and not 180. Full weight writes the keyed angles exactly.
            transform.LocalEulerAngles = weight >= 1f ? keyed : now + ShortestDelta(now, keyed) * weight;
        }
        if ((mask & (7 * c_Scale)) != 0)
        {
            var now = transform.LocalScale;
            transform.LocalScale = Vector3.Lerp(now, Keyed(now, t.Scale, mask, c_Scale), weight);
        }
        if ((mask & (15 * c_Color)) != 0) WriteColor(obj, t.Color, mask, weight);
        if ((mask & c_Active) != 0)
        {
            bool active = t.Active > 0.5f;
            // An on/off state has no halfway value, so it switches once the weight reaches one
            // half, as the sprite below does. SetActive is called only on a change.
            if (weight >= 0.5f && obj.ActiveSelf != active) obj.SetActive(active);
        }
        if (t.HasSprite && weight >= 0.5f)
        {
            if (obj.GetComponent<SpriteRenderer>() is { } sprite) sprite.Sprite = t.Sprite;
            else if (obj.GetComponent<UI.UIImage>() is { } image) image.Sprite = t.Sprite;
        }
    }

    /// <summary>
    /// Fills axes without a key from the current value, so blending leaves them where they are. The
    /// bit in first stands for X, the next two for Y and Z.
    /// </summary>
    private static Vector3 Keyed(Vector3 now, Vector3 keyed, int mask, int first) => new(
        (mask & first) != 0 ? keyed.X : now.X,
        (mask & (first << 1)) != 0 ? keyed.Y : now.Y,
        (mask & (first << 2)) != 0 ? keyed.Z : now.Z);

    private static Vector3 ShortestDelta(Vector3 from, Vector3 to)
    {
        static float Wrap(float d)
        {
            // The remainder keeps its sign and lies within 360 either way; one correction then
            // brings it to -180..180. For example, -340 becomes 20.
            d %= 360f;
            if (d > 180f) d -= 360f;
            else if (d < -180f) d += 360f;
            return d;
        }
        return new Vector3(Wrap(to.X - from.X), Wrap(to.Y - from.Y), Wrap(to.Z - from.Z));
    }

    /// <summary>
    /// A sprite renderer takes precedence over a UI visual on the same object; with neither, the
    /// colour is dropped. Channels without a key keep their current value, so a clip can fade alpha
    /// alone.
    /// </summary>
    private static void WriteColor(SceneObject obj, Color keyed, int mask, float weight)
    {
        var renderer = obj.GetComponent<SpriteRenderer>();
        var visual = renderer is null ? obj.GetComponent<UI.UIVisual>() : null;
        if (renderer is null && visual is null) return;
        var now = renderer?.Color ?? visual!.Color;
        var target = new Color(
            (mask & c_Color) != 0 ? keyed.R : now.R,
            (mask & (c_Color << 1)) != 0 ? keyed.G : now.G,
            (mask & (c_Color << 2)) != 0 ? keyed.B : now.B,
            (mask & (c_Color << 3)) != 0 ? keyed.A : now.A);
        var color = weight >= 1f ? target : Color.Lerp(now, target, weight);
        if (renderer is not null) renderer.Color = color;
        else visual!.Color = color;
    }
}
