using System.Globalization;
using System.Net.Mail;
using System.Text;
using Selvaren.Backend.Http;

namespace Selvaren.Backend.Features.Accounts;

/// <summary>The account rules every route that takes a name, an address or a password shares.</summary>
public static class Registration
{
    public const int MinNameLength = 6;
    public const int MaxNameLength = 64;
    public const int MinPasswordLength = 8;
    public const int MaxPasswordLength = 256;
    public const int MaxEmailLength = 254;

    public static string NewPassword(PostedForm form, string field)
    {
        var password = form.Text(field, MaxPasswordLength);
        return password.Length >= MinPasswordLength ? password : throw HttpFault.BadForm("password too short");
    }

    /// <summary>
    /// A new user name in its NFKC form, its letters of one script; look-alikes of a taken name share its
    /// <see cref="NameFolding.Key"/>.
    /// </summary>
    public static string NewUserName(PostedForm form, string field)
    {
        var name = PersonText(form, field, MaxNameLength);
        if (name.Trim().Length != name.Length) throw HttpFault.BadForm("user name starts or ends with a space");
        if (NameFolding.MixesScripts(name)) throw HttpFault.BadForm("user name mixes Latin, Greek or Cyrillic letters");
        return name.Length >= MinNameLength ? name : throw HttpFault.BadForm("user name too short");
    }

    /// <summary>The name someone logs on or resets with: any text that can be normalised, looked up as it is.</summary>
    public static string GivenUserName(PostedForm form, string field)
    {
        var name = form.Text(field, MaxNameLength);
        return CanNormalise(name) ? name : throw CannotNormalise(field);
    }

    /// <summary>A name shown to people (user name, first name): NFKC, no control or format characters.</summary>
    public static string PersonText(PostedForm form, string field, int maxLength)
    {
        var text = form.Text(field, maxLength);
        if (HasHiddenCharacters(text)) throw HttpFault.BadForm($"field {field} holds control or format characters");
        if (!CanNormalise(text)) throw CannotNormalise(field);
        var normal = text.Normalize(NormalizationForm.FormKC);
        return normal.Length <= maxLength ? normal : throw HttpFault.BadForm($"field {field} too long");
    }

    /// <summary>What two names that must not both exist have in common: NFKC form, case ignored.</summary>
    public static string NameKey(string name) =>
        (HasHiddenCharacters(name) || !CanNormalise(name) ? name : name.Normalize(NormalizationForm.FormKC)).ToLowerInvariant();

    /// <summary>False for text Unicode normalisation refuses (a noncharacter such as U+FFFE, a lone surrogate half).</summary>
    public static bool CanNormalise(string text)
    {
        try
        {
            _ = text.IsNormalized(NormalizationForm.FormKC);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    private static HttpFault CannotNormalise(string field) => HttpFault.BadForm($"field {field} holds text that cannot be normalised");

    /// <summary>Exactly one plain address: no list, no display name, nothing around it.</summary>
    public static string Email(PostedForm form, string field)
    {
        var text = form.Text(field, MaxEmailLength).Trim();
        return MailAddress.TryCreate(text, out var address) && address.Address == text && address.DisplayName.Length == 0
                                                             && !HasHiddenCharacters(text)
            ? text
            : throw HttpFault.BadForm($"field {field} is not one e-mail address");
    }

    private static bool HasHiddenCharacters(string text)
    {
        for (var i = 0; i < text.Length;)
        {
            // An unpaired surrogate half cannot be normalised or shown.
            if (Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out var used) != System.Buffers.OperationStatus.Done)
                return true;
            if (Rune.GetUnicodeCategory(rune) is UnicodeCategory.Control or UnicodeCategory.Format
                or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator) return true;
            i += used;
        }
        return false;
    }
}
