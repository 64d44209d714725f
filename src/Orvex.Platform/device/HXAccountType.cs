namespace halvora;

/// <summary>The kinds of account an SDK account can sign in with or bind.</summary>
public enum HXAccountType
{
    Guest = 0,
    Mobile = 1,
    Email = 2,
    Google = 3,
    Facebook = 4,
    Apple = 5,
    PlayGames = 6,
    WeChat = 7,
}
