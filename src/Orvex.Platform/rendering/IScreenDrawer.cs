namespace Platform.Rendering;

/// <summary>Something drawn over the cameras in screen space (a UI canvas), in ascending <see cref="SortingOrder"/>.</summary>
public interface IScreenDrawer
{
    int SortingOrder { get; }

    /// <summary>Draws into the screen target; <paramref name="width"/> and <paramref name="height"/> are the screen's pixels.</summary>
    void Draw(IRenderBackend backend, int width, int height);
}
