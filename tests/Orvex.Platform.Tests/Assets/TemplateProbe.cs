/*
 * Supplies a component for template tests to fill, with value, list, object reference, asset and
 * delegate fields whose defaults a test can compare against.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;

namespace Orvex.Platform.Tests.Assets;

public enum ProbeMode
{
    Idle,
    Busy,
}

public sealed class ProbeRecord
{
    public string key = "";
    public Vector2 size = new(300, 300);
}

/// <summary>A component with one field of each shape templates can set.</summary>
public sealed class TemplateProbe : Behaviour
{
    public int m_Count;
    /// <summary>
    /// Private, so a test reads it back through Speed; it starts at 1, not 0.
    /// </summary>
    private float m_Speed = 1f;
    public string m_Label = "";
    public ProbeMode m_Mode;
    public Color m_Tint = Color.White;
    public Vector3 m_Offset;
    public List<ProbeRecord> m_Records = [];
    public int[] m_Numbers = [];
    public SceneObject? m_Target;
    public Transform? m_TargetTransform;
    public SpriteRenderer? m_Renderer;
    public Sprite? m_Icon;
    public TextAsset? m_Notes;
    public Action? m_Callback;
    /// <summary>
    /// Static, so it counts starts across all probes and carries over between tests unless one
    /// resets it.
    /// </summary>
    public static int Started;

    public float Speed => m_Speed;

    public int Level { get; set; }

    protected override void OnStart() => Started++;
}
