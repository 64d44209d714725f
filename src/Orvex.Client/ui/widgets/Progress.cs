using Platform;

/// <summary>A progress value that scripts read from an authored screen.</summary>
public class Progress : SceneComponent
{
    public float value;
}
