using Selvaren.Backend.Tests.Support;

namespace Selvaren.Backend.Tests;

/// <summary>Names and addresses that could pose as another person or carry text into a mail.</summary>
public class AccountTextTests
{
    private static (string, string)[] Registration(string name, string email = "new@example.org", string fname = "Ada") =>
        Forms.GoToRegister(name, BackendFactory.Password, email, 0, 0, 0)
            .Select(f => f.Item1 == "c_fname" ? (f.Item1, fname) : f).ToArray();

    public static TheoryData<StoreKind, (string Name, string Answer)> LookAlikes => Stores.Cross(
        ("VICTIMXX", "taken"), ("VictimXX", "taken"), ("ｖｉｃｔｉｍｘｘ", "taken"), ("ＶＩＣＴＩＭＸＸ", "taken"),
        ("victimxx ", "400"), (" victimxx", "400"), ("victim\u200Bxx", "400"), ("\u202Evictimxx", "400"),
        ("victim\u2060xx", "400"), ("victim\nxx", "400"), ("victim\txx", "400"), ("victim\u2028xx", "400"));

    [SkippableTheory, MemberData(nameof(LookAlikes))]
    public async Task A_look_alike_of_a_taken_name_is_no_second_account(StoreKind kind, (string Name, string Answer) c)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var victim = await backend.RegisterAsync("victimxx");

        using var response = await backend.PostAsync("register2.php", null, Registration(c.Name));
        var body = await response.Content.ReadAsStringAsync();
        if (c.Answer == "taken") Assert.Equal("3: name already exists", body);
        else Assert.Equal(400, (int)response.StatusCode);
        Assert.DoesNotContain("new@example.org", await backend.DumpStoreAsync());
        // The account is found by any form of its name, so look-alikes reach the owner's account, not a new one.
        if (c.Answer == "taken")
            Assert.Contains($"\"dbuserid\":{victim.Id}", await backend.PostTextAsync("login.php", null,
                Forms.Login(c.Name, BackendFactory.Password)));
    }

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task A_full_width_name_is_kept_in_its_plain_form(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var reply = await backend.PostJsonAsync("register2.php", null, Registration("ｗｉｄｅｎａｍｅ"));
        Assert.Equal("widename", reply.GetProperty("Username").GetString());
    }

    public static TheoryData<StoreKind> Stores_ => Stores.All;

    public static TheoryData<StoreKind, (string Email, string FirstName, bool Kept)> Addresses => Stores.Cross(
        ("a@example.org, evil@example.net", "Ada", false), ("a@example.org;evil@example.net", "Ada", false),
        ("Eve <eve@example.org>", "Ada", false), ("\"Eve\" eve@example.org", "Ada", false),
        ("a@example.org\r\nBcc: evil@example.net", "Ada", false), ("nobody", "Ada", false), ("a@", "Ada", false),
        ("ok@example.org", "Ada\r\nBcc: evil@example.net", false), ("ok@example.org", "A\u200Eda", false),
        ("  ok@example.org ", "Ada", true), ("o'k+tag@sub.example.org", "Zoë", true));

    [SkippableTheory, MemberData(nameof(Addresses))]
    public async Task An_e_mail_is_one_plain_address_and_a_first_name_has_no_hidden_characters(StoreKind kind,
        (string Email, string FirstName, bool Kept) c)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        using var response = await backend.PostAsync("register2.php", null, Registration("mailuser1", c.Email, c.FirstName));
        Assert.Equal(c.Kept ? 200 : 400, (int)response.StatusCode);
        Assert.Equal(c.Kept, (await backend.DumpStoreAsync()).Contains("mailuser1"));
    }

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task The_reset_mail_goes_to_one_address_and_names_the_account_by_number_only(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var user = await backend.RegisterAsync("Click here now", email: "owner@example.org");
        Assert.Equal("1", await backend.PostTextAsync("passwordcodereset.php", null,
            ("c_email", "owner@example.org"), ("c_username", "click HERE now")));

        var mail = File.ReadAllText(Assert.Single(Directory.GetFiles(backend.Outbox, "*.eml")));
        Assert.Contains("To: owner@example.org\r\n", mail);
        Assert.Contains($"account number {user.Id}.", mail);
        Assert.DoesNotContain("click", mail, StringComparison.OrdinalIgnoreCase);
    }
}
