namespace Ovra.Utils;

/// <summary>What the host may configure about the social features' stored files.</summary>
public sealed class SocialSettings
{
    public const string DefaultInvitedFriendsPassword = "lanternsfloatpastquietharbors";

    /// <summary>Relative name of the list of friends already invited.</summary>
    public const string INVITED_FRIENDS_FILE = "1111210123";

    /// <summary>Password of the invited-friends list's envelope; a host may supply its own.</summary>
    public string InvitedFriendsPassword { get; set; } = DefaultInvitedFriendsPassword;
}
