namespace Selvaren.App.Core;

/// <summary>The reply shapes the readers expect, turned into the one object the mapper accepts.</summary>
public static class ReplyShapes
{
    /// <summary>Removes every '[' and ']' from both ends, so an array of one object maps as that object.</summary>
    public static string StripBrackets(string text) => text.Trim().Trim('[', ']');

    /// <summary>Wraps a bare array as <c>{"data": … }</c>; any other reply is left as it is.</summary>
    public static string WrapBareArray(string text)
    {
        var trimmed = text.TrimStart();
        return trimmed.StartsWith('[') ? "{\"data\":" + text + "}" : text;
    }
}
