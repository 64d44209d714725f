/*
 * Carries writable session values; both texts start empty rather than null.
 */
namespace halvora;

/// <summary>A signed-in SDK session.</summary>
public sealed class HXSession
{
    public string Uid = "";
    public string Token = "";
    public HXAccountType AccountType;
    public bool IsNewUser;
}
