namespace halvora;

/// <summary>One social account bound to an SDK account.</summary>
public sealed class HXSocialInfo
{
    public HXAccountType Type;
    public string SocialId = "";
    public string NickName = "";
}
