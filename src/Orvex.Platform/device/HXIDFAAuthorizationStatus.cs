namespace halvora;

/// <summary>Whether the player allows advertising tracking.</summary>
public enum HXIDFAAuthorizationStatus
{
    NotDetermined = 0,
    Restricted = 1,
    Denied = 2,
    Authorized = 3,
}
