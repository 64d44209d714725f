using Platform;

/// <summary>The start component of the scene "02-Start": when made, starts the game again; a failure opens the repair dialog.</summary>
public sealed class StartGame : Behaviour
{
    protected override void OnCreate()
    {
        try
        {
            Game.StartGame(true);
        }
        catch (Exception e)
        {
            LaunchError.Show(e.ToString());
        }
    }
}
