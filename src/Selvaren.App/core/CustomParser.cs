using Selvaren.Platform;

namespace Selvaren.App.Core;

/// <summary>Maps a text onto a record and says whether it worked, instead of failing.</summary>
public static class CustomParser
{
    public sealed class Result<T>
    {
        public T json = default!;
        public bool success;
    }

    public static Result<T> FromJson<T>(string text) where T : new()
    {
        try
        {
            return new Result<T> { json = JsonMapper.Shared.FromJson<T>(text), success = true };
        }
        catch (Exception e) when (e is JsonMapException or ArgumentException)
        {
            return new Result<T> { json = new T(), success = false };
        }
    }
}
