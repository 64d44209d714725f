/// <summary>Something an updater object calls late in every frame.</summary>
public interface IUpdater
{
    void OnUpdate();
}
