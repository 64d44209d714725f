using System.Numerics;
using Platform;

/// <summary>A request to place a model on a model screen: the object, its scale and its Euler angles.</summary>
public class ModelInfo
{
    public SceneObject? model;
    public Vector3 scale = Vector3.One;
    public Vector3 angle = Vector3.Zero;
}
