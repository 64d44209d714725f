namespace halvora;

/// <summary>Where a removal of the account stands.</summary>
public enum HXAccountRemoveGeneralStatus
{
    None = 0,
    Pending = 1,
    Removed = 2,
    Revoked = 3,
}
