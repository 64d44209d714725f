/// <summary>The publisher SDK's launch activity on a phone; nothing on this side uses it.</summary>
public class SDKLaunchActivity
{
}
