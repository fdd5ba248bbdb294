using Selvaren.Backend.Http;

namespace Selvaren.Backend.Features.Accounts;

/// <summary>The account rules every route that takes a name or a password shares.</summary>
public static class Registration
{
    public const int MinNameLength = 6;
    public const int MaxNameLength = 64;
    public const int MinPasswordLength = 8;
    public const int MaxPasswordLength = 256;

    public static string NewPassword(PostedForm form, string field)
    {
        var password = form.Text(field, MaxPasswordLength);
        return password.Length >= MinPasswordLength ? password : throw HttpFault.BadForm("password too short");
    }
}
