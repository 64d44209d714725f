using Platform;

/// <summary>The behaviour on "__Main" that forwards the engine's frame calls to <see cref="Game"/>.</summary>
public sealed class MainBehaviour : Behaviour
{
    protected override void OnUpdate() => Game.Update();

    protected override void OnFixedUpdate() => Game.FixedUpdate();

    protected override void OnLateUpdate() => Game.LateUpdate();

    protected override void OnPause(bool paused) => Game.OnApplicationPause(paused);

    protected override void OnFocus(bool focused) => Game.OnApplicationFocus(focused);
}
