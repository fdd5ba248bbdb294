/*
 * Drives the account scripts over HTTP: registration, logon, profile pushes, feedback and avatar
 * links. Each test runs once per store kind, starts a backend of its own and registers the users
 * it needs. Results are checked in two ways: in the reply, and in a dump of the store that shows
 * whether a value was really kept or left out. A profile push is answered only with a status, so
 * those tests push with the session token and then log on again to see the value.
 */
using System.Text.Json;
using Selvaren.Backend.Tests.Support;

namespace Selvaren.Backend.Tests;

public class AccountTests
{
    public static TheoryData<StoreKind> Stores_ => Stores.All;

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task Registration_answers_one_object_for_both_screens_and_a_session(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        using var response = await backend.PostAsync("register2.php", null,
            Forms.GoToRegister("newuser1", BackendFactory.Password, "a@example.org", earnt: 15000, bought: 200, spent: 700));
        var body = await response.Content.ReadAsStringAsync();
        var reply = JsonDocument.Parse(body).RootElement;

        Assert.Equal(JsonValueKind.Object, reply.ValueKind);
        // The same id comes back twice, as a JSON number in User_id and as a string in UserID.
        // GetInt64 and GetString throw on the wrong JSON type, so these lines pin the types as
        // well as the values.
        var id = reply.GetProperty("User_id").GetInt64();
        Assert.True(id > 0);
        Assert.Equal(id.ToString(), reply.GetProperty("UserID").GetString());
        Assert.Equal("newuser1", reply.GetProperty("Username").GetString());
        Assert.Equal("Ada", reply.GetProperty("Fname").GetString());
        // The opening balance is earned plus bought minus spent: 15000 + 200 - 700 = 14500.
        Assert.Equal(14500, reply.GetProperty("pluvos").GetInt64());
        Assert.Matches("^[0-9a-f]{64}$", BackendFactory.TokenOf(response));
    }

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task A_taken_name_gets_the_status_text_from_either_form(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        await backend.RegisterAsync("takenname");

        // Both forms must end in the same duplicate check, and the reply is this bare text instead
        // of the JSON object that a successful registration returns.
        Assert.Equal("3: name already exists", await backend.PostTextAsync("register2.php", null,
            Forms.Register("takenname", "another-pass", 10000, 0, "0")));
        Assert.Equal("3: name already exists", await backend.PostTextAsync("register2.php", null,
            Forms.GoToRegister("takenname", "another-pass", "b@example.org", 0, 0, 0)));
    }

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task Logon_restores_the_settings_registration_sent(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var reg = await backend.PostAsync("register2.php", null, Forms.Register("plainreg", "pass-word-9", 20000, 0, "0"));
        // Registration gives the id as a string while logon returns it as a bare number, so it is
        // pasted unquoted into the expected JSON below.
        var userId = JsonDocument.Parse(await reg.Content.ReadAsStringAsync()).RootElement.GetProperty("UserID").GetString();

        using var response = await backend.PostAsync("login.php", null, Forms.Login("plainreg", "pass-word-9"));
        var reply = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;
        var record = Assert.Single(reply.GetProperty("data").EnumerateArray().ToList());

        // Comparing raw text fixes key order, spacing and value types, such as success being the
        // string "1" beside numeric settings. Replace is case-sensitive, so it fills in the
        // capital ID and leaves dbuserid alone.
        Assert.Equal(
            """{"success":"1","dbuserid":ID,"IntroScreen":1,"SwitchtoVR":1,"SkipLearningScreenInt":0,"creditsgiven":0,"returnToScene":"","stage":1,"CTstartpoint":0,"behaviour":"alcohol","habitsdone":0}"""
                .Replace("ID", userId),
            record.GetRawText());
        // Logon issues a new token instead of handing back the one from registration.
        Assert.NotEqual(BackendFactory.TokenOf(reg), BackendFactory.TokenOf(response));
    }

    /// <summary>
    /// Each row holds a field, the text pushed and the JSON fragment expected at logon, where
    /// numbers are unquoted and text is quoted. CTstartpoint needs 64 bits, and exponent notation
    /// is not read as a number there: "6.3E+17" comes back as 0.
    /// </summary>
    public static TheoryData<StoreKind, (string Field, string Value, string Expected)> Pushes => Stores.Cross(
        ("IntroScreen", "0", "\"IntroScreen\":0"),
        ("SwitchtoVR", "1", "\"SwitchtoVR\":1"),
        ("SkipLearningScreenInt", "0", "\"SkipLearningScreenInt\":0"),
        ("habitsdone", "3", "\"habitsdone\":3"),
        ("behaviour", "smoking", "\"behaviour\":\"smoking\""),
        ("returnToScene", "hospital", "\"returnToScene\":\"hospital\""),
        ("CTstartpoint", "638777000000000000", "\"CTstartpoint\":638777000000000000"),
        ("CTstartpoint", "6.3E+17", "\"CTstartpoint\":0"));

    /// <summary>
    /// Keys match by exact spelling: IntroScreen is pushed in the rows above, but introscreen gets
    /// 400. Being part of the logon reply is not enough either, as dbuserid shows.
    /// </summary>
    public static TheoryData<StoreKind, (string Field, int Status)> Names => Stores.Cross(
        ("music-volume", 200), ("sound-volume", 200), ("HideTraining", 200), ("creditsGiven", 200),
        ("dbuserid", 400), ("no-such-key", 400), ("introscreen", 400), ("IntroScreen'; --", 400));

    [SkippableTheory, MemberData(nameof(Names))]
    public async Task Every_key_the_app_stores_is_accepted_and_nothing_else(StoreKind kind, (string Field, int Status) push)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var user = await backend.RegisterAsync("keysuser");
        using var response = await backend.PostAsync("updateUser.php", user.Token,
            ("fieldName", push.Field), ("fieldValue", "0.5"), ("user", user.IdText));
        Assert.Equal(push.Status, (int)response.StatusCode);
        // The dump must contain the key exactly when the push was accepted, so a refused key may
        // not leave even its name behind.
        Assert.Equal(push.Status == 200, (await backend.DumpStoreAsync()).Contains(push.Field));
    }

    [SkippableTheory, MemberData(nameof(Pushes))]
    public async Task A_pushed_profile_value_comes_back_at_the_next_logon(StoreKind kind,
        (string Field, string Value, string Expected) push)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var user = await backend.RegisterAsync("pushuser");

        // The reply "1" only says that the push was taken. The 6.3E+17 row gets it too, which is
        // why the value itself is checked at logon.
        Assert.Equal("1", await backend.PostTextAsync("updateUser.php", user.Token,
            ("fieldName", push.Field), ("fieldValue", push.Value), ("user", user.IdText)));
        var login = await backend.PostTextAsync("login.php", null, Forms.Login("pushuser", BackendFactory.Password));
        Assert.Contains(push.Expected, login);
    }

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task A_development_push_without_a_value_keeps_nothing(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var user = await backend.RegisterAsync("devpush1");

        // With fieldValue left out the answer is "0". IntroScreen must still be 1 afterwards,
        // since storing the missing value as 0 would change what logon returns.
        Assert.Equal("0", await backend.PostTextAsync("updateUser.php", user.Token,
            ("user", user.IdText), ("fieldName", "IntroScreen")));
        Assert.Contains("\"IntroScreen\":1",
            await backend.PostTextAsync("login.php", null, Forms.Login("devpush1", BackendFactory.Password)));
    }

    /// <summary>
    /// User "0" stands for nobody and needs no token, while "self" is swapped for the registered
    /// user's id in the test. The last row claims a real user without a session and gets 401.
    /// </summary>
    public static TheoryData<StoreKind, (string User, bool WithToken, int Status)> FeedbackSenders => Stores.Cross(
        ("0", false, 200), ("self", true, 200), ("self", false, 401));

    [SkippableTheory, MemberData(nameof(FeedbackSenders))]
    public async Task Feedback_works_unregistered_and_otherwise_needs_the_session(StoreKind kind,
        (string User, bool WithToken, int Status) sender)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var user = await backend.RegisterAsync("feedback1");
        using var response = await backend.PostAsync("feedback.php", sender.WithToken ? user.Token : null,
            ("feedback", "More films please"), ("type", "Other"), ("user", sender.User == "0" ? "0" : user.IdText));
        Assert.Equal(sender.Status, (int)response.StatusCode);
        // Feedback refused with 401 must not reach the store either.
        Assert.Equal(sender.Status == 200, (await backend.DumpStoreAsync()).Contains("More films please"));
    }

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task Blank_feedback_is_refused_and_nothing_kept(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        // The whole dump is compared before and after, so a stored blank row would show even
        // though it has no text to search for.
        var before = await backend.DumpStoreAsync();
        foreach (var blank in new[] { "", " \n\t " })
        {
            // User 0 may send feedback without a session, so a 400 here comes from the blank text
            // and not from a missing token.
            using var response = await backend.PostAsync("feedback.php", null, ("feedback", blank), ("type", "Other"), ("user", "0"));
            Assert.Equal(400, (int)response.StatusCode);
        }
        Assert.Equal(before, await backend.DumpStoreAsync());
    }

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task The_avatar_link_is_kept_and_anything_else_is_refused(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var user = await backend.RegisterAsync("avataruser");

        Assert.Equal("1", await backend.PostTextAsync("addavatar.php", user.Token,
            ("avatar", "https://avatars.example.org/me.png"), ("userid", user.IdText)));
        Assert.Contains("https://avatars.example.org/me.png", await backend.DumpStoreAsync());
        // The same owner and token as in the accepted call, so only the javascript: link can cause
        // the 400.
        using var bad = await backend.PostAsync("addavatar.php", user.Token,
            ("avatar", "javascript:alert(1)"), ("userid", user.IdText));
        Assert.Equal(400, (int)bad.StatusCode);
    }
}
