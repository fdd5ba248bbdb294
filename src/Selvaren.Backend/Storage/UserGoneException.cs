namespace Selvaren.Backend.Storage;

/// <summary>
/// A write for a user whose account no longer exists (deleted while the request was under way); the request
/// is answered as any other whose session has ended.
/// </summary>
public sealed class UserGoneException(long userId) : Exception($"user {userId} no longer exists")
{
    public long UserId => userId;
}
