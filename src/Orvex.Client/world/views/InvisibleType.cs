/// <summary>How a map object is drawn while the player hides it.</summary>
public enum InvisibleType
{
    None = 0,
    Half = 1,
    Bottom = 2,
    All = 3,
}
