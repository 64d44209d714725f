namespace halvora;

/// <summary>What the platform games service reported about the signed-in account.</summary>
public enum HXSwitchAccountStatus
{
    Same = 0,
    Switched = 1,
    SignedOut = 2,
}
