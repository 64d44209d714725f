namespace halvora;

/// <summary>Whether the player allows notifications.</summary>
public enum HXNotificationAuthorizationStatus
{
    NotDetermined = 0,
    Denied = 1,
    Authorized = 2,
}
