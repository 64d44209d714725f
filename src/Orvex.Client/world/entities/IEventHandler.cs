namespace GameLogic;

/// <summary>A receiver of an entity's integer events; `args` is an event-argument object or null.</summary>
public interface IEventHandler
{
    void OnEvent(int id, EventArgs? args);
}
