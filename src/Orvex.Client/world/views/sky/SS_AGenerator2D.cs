using System.Numerics;
using Platform;
using Platform.Rendering;

/// <summary>
/// Base of the flat generators drawn in front of an orthographic camera: scaled with the camera's
/// size, offset by the object's position (parallax) or scrolled over time, on a grid fitted to the
/// camera's aspect ratio.
/// </summary>
public abstract class SS_AGenerator2D : SS_AGenerator
{
    protected Camera? m_cam;
    public bool autoScale = true;
    public bool parallaxEffect = true;
    public float parallaxSpeed = 0.1f;
    public bool animate;
    public Vector2 animationSpeed = new(1, 0);
    public bool matchAspectRatio = true;
    protected int m_detailY = 32;
    protected int m_detailX = 66;
    public bool generateMeshOnStart;

    /// <summary>Rows of the mesh grid.</summary>
    public abstract int detailY { get; set; }

    /// <summary>Columns of the mesh grid.</summary>
    public abstract int detailX { get; set; }

    /// <summary>Applies this frame's parallax offset.</summary>
    public abstract void ParallaxEffect();

    /// <summary>Advances the scrolling offset by one frame.</summary>
    public abstract void Animate();

    protected override void OnStart()
    {
        if (autoScale) SetScale();
        if (generateMeshOnStart) GenerateMesh();
        SetShaderData();
    }

    /// <summary>The camera found on first use: the first active camera of the loaded scenes (null when there is none).</summary>
    public Camera? Cam
    {
        get
        {
            if (Exists(m_cam)) return m_cam;
            m_cam = FirstActiveCamera();
            return m_cam;
        }
    }

    internal static Camera? FirstActiveCamera()
    {
        for (int i = 0; i < Camera.AllCount; i++)
            if (Camera.GetCamera(i) is { IsActiveAndEnabled: true } camera) return camera;
        return null;
    }

    public void ParallaxEffect(bool _enable)
    {
        if (_enable) animate = false;
        parallaxEffect = _enable;
    }

    public void ParallaxEffect(bool _enable, float _speed)
    {
        ParallaxEffect(_enable);
        parallaxSpeed = _speed;
    }

    public void Animate(bool _enable)
    {
        if (_enable) parallaxEffect = false;
        animate = _enable;
    }

    public void Animate(bool _enable, Vector2 _speed)
    {
        Animate(_enable);
        animationSpeed = _speed;
    }

    /// <summary>Scales the object with the camera: orthographic size × 0.2 on every axis (nothing without a camera).</summary>
    public void SetScale()
    {
        if (Cam is not { } cam) return;
        float s = cam.OrthographicSize * 0.2f;
        Transform.LocalScale = new Vector3(s, s, s);
    }

    protected override void OnUpdate()
    {
        if (parallaxEffect) ParallaxEffect();
        else if (animate) Animate();
        if (autoScale) SetScale();
    }

    public void GenerateMesh(bool _matchAspectRatio)
    {
        matchAspectRatio = _matchAspectRatio;
        GenerateMesh();
    }
}
