namespace halvora;

/// <summary>The anti-addiction check's answer for the player.</summary>
public sealed class AntiAddictionVerificationBean
{
    public int Age;
    public bool IsRealName;
    public int RemainingMinutes;
    public string Message = "";
}
