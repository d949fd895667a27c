namespace Kesto.User;

/// <summary>The user id the service issued at registration.</summary>
public static partial class UserManager
{
    /// <summary>Store key of the user id; every write of it is flushed.</summary>
    public const string GenerateIdKey = "Kesto.User.UserManager.GenerateIdKey";
}
