/*
 * Checks the backend's session, throttling, secrecy and form rules over real HTTP. Apart from the
 * time zone check at the end, each test starts its own backend, registers users, posts forms to
 * the php scripts and judges by status, body, headers, logs or a text dump of the whole store. Two
 * theories share NamedUserRoutes, which holds one valid form per script with {u} where the user id
 * goes. Session lifetimes and rate windows are crossed by advancing the backend's clock, never by
 * waiting.
 */
using System.Net.Http.Headers;
using System.Text;
using Selvaren.Backend.Tests.Support;

namespace Selvaren.Backend.Tests;

public class SafetyTests
{
    public static TheoryData<StoreKind> Stores_ => Stores.All;

    // Every route that names a user; {u} is replaced by the user id under test.
    private static readonly (string Script, (string, string)[] Fields)[] NamedUserRoutes =
    [
        ("updateUser.php", [("fieldName", "IntroScreen"), ("fieldValue", "0"), ("user", "{u}")]),
        ("feedback.php", [("feedback", "hi"), ("type", "Question"), ("user", "{u}")]),
        ("addavatar.php", [("avatar", "https://example.org/a.png"), ("userid", "{u}")]),
        ("getpluvos.php", [("userid", "{u}")]),
        ("setpluvos.php", [("pluvoType", "Earnt"), ("pluvosValue", "5"), ("description", "x"), ("userid", "{u}")]),
        ("setgetpluvos.php", [("pluvoType", "Spent"), ("pluvosValue", "5"), ("description", "x"), ("userid", "{u}")]),
        ("setregpluvos.php", [("pluvosEarnt", "1"), ("pluvosSpent", "0"), ("pluvosBought", "0"), ("description", "r"), ("userid", "{u}")]),
        ("updatePluvos.php", [("dbuserid", "{u}"), ("description", "d"), ("pluvosEarnt", "1")]),
        ("paidout.php", [("userid", "{u}"), ("description", "smoking")]),
        ("ledgerhistory.php", [("userid", "{u}")]),
        ("gethabits.php", [("dbuserid", "{u}")]),
        ("habitvaluesjson.php", [("user", "{u}"), ("cthearray", "{\"data1\":[{\"Habit_ID\":50,\"label\":\"binary\",\"amount\":1}]}")]),
        ("habitvaluesbool.php", [("user", "{u}"), ("cthearray", HabitTests.ArrayText((35, 1), (34, 0)))]),
        ("envinsert.php", [("user", "{u}"), ("coworkers", "1"), ("parents", "0"), ("friends", "0"), ("partner", "0"), ("alone", "1"), ("withnonsmokers", "0"), ("withsmokers", "0")]),
        ("bioDB.php", [("age", "40"), ("height", "180"), ("weight", "80"), ("user", "{u}")]),
        ("getBehaviours.php", [("dbuserid", "{u}")]),
        ("behaviourvaluesjson.php", [("user", "{u}"), ("cthearray", "{\"data1\":[{\"Behaviour_ID\":1,\"yesorno\":1}]}")]),
        ("behaviourfromhabits.php", [("user", "{u}"), ("behaviourid", "2")]),
        ("drinktracker.php", [("user", "{u}"), ("drinkArray", "{\"data1\":[{\"drinkName\":1,\"drinkAmount\":\"2\",\"label\":\"drink\"}]}"), ("daysago", "1")]),
        ("getdrinks.php", [("dbuserid", "{u}"), ("whichday", "1")]),
        ("trackeddays.php", [("user", "{u}")]),
        ("totalunits.php", [("user", "{u}")]),
        ("worstdrinkday.php", [("user", "{u}")]),
        ("drinkdays.php", [("user", "{u}")]),
    ];

    /// <summary>
    /// Only the script names become theory data; the tests look the fields up again with Single, so
    /// a script may appear just once in NamedUserRoutes or its cases throw.
    /// </summary>
    public static TheoryData<StoreKind, string> Routes => Stores.Cross(NamedUserRoutes.Select(r => r.Script).ToArray());

    /// <summary>
    /// The same form naming alice is sent four times: with no token, with mallory's, with an
    /// unknown one and with her own. The closing 200 proves the form itself is valid, so the three
    /// refusals before it are about the session and not about a bad field.
    /// </summary>
    [SkippableTheory, MemberData(nameof(Routes))]
    public async Task A_named_user_is_served_only_with_that_users_session(StoreKind kind, string script)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var alice = await backend.RegisterAsync("aliceuser");
        var mallory = await backend.RegisterAsync("malloryuser");
        var fields = NamedUserRoutes.Single(r => r.Script == script).Fields;
        (string, string)[] For(Session s) => fields.Select(f => (f.Item1, f.Item2.Replace("{u}", s.IdText))).ToArray();
        // Taken after both registrations, because those write to the store themselves.
        var before = await backend.DumpStoreAsync();

        // The last argument separates the two kinds of session refusal: plain "Bearer" when no
        // token came, Refusals.InvalidToken when one came but matches no session.
        await Refusals.AssertSessionEndedAsync(backend.PostAsync(script, null, For(alice)), "Bearer");
        // Mallory's session is valid but belongs to someone else, so the answer is 403 and not the
        // 401 of a missing session.
        Assert.Equal(403, (int)(await backend.PostAsync(script, mallory.Token, For(alice))).StatusCode);
        await Refusals.AssertSessionEndedAsync(backend.PostAsync(script, "not-a-token", For(alice)), Refusals.InvalidToken);
        // Must come before alice's own request, since several of these routes write once they are
        // accepted.
        Assert.Equal(before, await backend.DumpStoreAsync());
        Assert.Equal(200, (int)(await backend.PostAsync(script, alice.Token, For(alice))).StatusCode);
    }

    /// <summary>
    /// Puts "0" where the user id belongs, so gethabits.php receives dbuserid=0, and sends it with
    /// a valid session. User 0 must not act as a wildcard that any logged-in user may name.
    /// </summary>
    [SkippableTheory, MemberData(nameof(Routes))]
    public async Task User_0_reads_and_writes_nobodys_data(StoreKind kind, string script)
    {
        if (script == "feedback.php") return; // anonymous feedback is allowed and names nobody
        await using var backend = await BackendFactory.StartAsync(kind);
        var alice = await backend.RegisterAsync("aliceuser");
        var fields = NamedUserRoutes.Single(r => r.Script == script).Fields
            .Select(f => (f.Item1, f.Item2.Replace("{u}", "0"))).ToArray();

        // Alice's token is good, so the 403 can only come from the id in the form not being hers.
        Assert.Equal(403, (int)(await backend.PostAsync(script, alice.Token, fields)).StatusCode);
    }

    /// <summary>
    /// Pins the session lifetime from both sides: accepted 29 days after registration, refused at
    /// exactly 30. The successful call on day 29 also shows that using a session does not extend
    /// it, or day 30 would still be served.
    /// </summary>
    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task An_expired_session_is_refused(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var alice = await backend.RegisterAsync("aliceuser");
        backend.Clock.Advance(TimeSpan.FromDays(29));
        Assert.Equal(200, (int)(await backend.PostAsync("getpluvos.php", alice.Token, ("userid", alice.IdText))).StatusCode);
        backend.Clock.Advance(TimeSpan.FromDays(1));
        await Refusals.AssertSessionEndedAsync(backend.PostAsync("getpluvos.php", alice.Token, ("userid", alice.IdText)), Refusals.InvalidToken);
    }

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task The_21st_wrong_password_in_a_minute_is_refused_with_429(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        await backend.RegisterAsync("targeted");
        // A wrong password is answered with status 200 and this text, which PostTextAsync relies
        // on. The guesses run from guess-001 to guess-020 and use up the whole allowance for the
        // name.
        for (var i = 1; i <= 20; i++)
            Assert.Equal("Your username or password is incorrect. Please try again",
                await backend.PostTextAsync("login.php", null, Forms.Login("targeted", $"guess-{i:000}")));

        // Attempt 21 carries the right password on purpose: only the count of earlier attempts can
        // refuse it, and no session token may leak out with the refusal.
        var refused = await backend.PostAsync("login.php", null, Forms.Login("targeted", BackendFactory.Password));
        Assert.Equal(429, (int)refused.StatusCode);
        Assert.False(refused.Headers.Contains("X-Session-Token"));

        // Moves the clock from 09:00:30 to 09:01:30, a full minute, after which the right password
        // works again. The limit delays the account and does not lock it.
        backend.Clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Contains("\"dbuserid\"", await backend.PostTextAsync("login.php", null, Forms.Login("targeted", BackendFactory.Password)));
    }

    public static TheoryData<StoreKind, string> LimitedScripts => Stores.Cross("login.php", "passwordcodereset.php", "passwordresetsubmit.php");

    /// <summary>
    /// Each request uses a new name, sprayed0 to sprayed4 and then sprayed99, so a counter per name
    /// would never pass one. Only the shared client address can bring the 429.
    /// </summary>
    [SkippableTheory, MemberData(nameof(LimitedScripts))]
    public async Task One_address_trying_many_names_is_limited_too(StoreKind kind, string script)
    {
        // Lowers the address limit to 5 so that the loop below uses it up exactly.
        await using var backend = await BackendFactory.StartAsync(kind, s => s.AttemptsPerAddressPerMinute = 5);
        (string, string)[] Form(int i) => script switch
        {
            "login.php" => Forms.Login($"sprayed{i}", "whatever-1"),
            "passwordresetsubmit.php" => [("c_code", "12345678"), ("c_username", $"sprayed{i}"), ("c_password", "whatever-1")],
            _ => [("c_email", "x@example.org"), ("c_username", $"sprayed{i}")],
        };
        // None of these names is registered, yet each answer is 200, so the status does not tell
        // which accounts exist.
        for (var i = 0; i < 5; i++) Assert.Equal(200, (int)(await backend.PostAsync(script, null, Form(i))).StatusCode);

        Assert.Equal(429, (int)(await backend.PostAsync(script, null, Form(99))).StatusCode);
    }

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task Passwords_codes_and_tokens_are_kept_out_of_the_store_and_the_logs(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var user = await backend.RegisterAsync("secretive", email: "secretive@example.org");
        var login = await backend.PostAsync("login.php", null, Forms.Login("secretive", BackendFactory.Password));
        await backend.PostTextAsync("passwordcodereset.php", null, ("c_email", "secretive@example.org"), ("c_username", "secretive"));
        // Assert.Single demands exactly one file, so the reset mail must be the only mail written
        // up to here.
        var mail = File.ReadAllText(Assert.Single(Directory.GetFiles(backend.Outbox)));
        var code = System.Text.RegularExpressions.Regex.Match(mail, @"code is (\d+)").Groups[1].Value;
        var reset = await backend.PostAsync("passwordresetsubmit.php", null,
            ("c_code", code), ("c_username", "secretive"), ("c_password", "after-reset-pw"));
        // The reset answers with the user id, which proves that the code cut from the mail was the
        // real one. Without this check a wrong match would make the search below meaningless.
        Assert.Equal(user.IdText, await reset.Content.ReadAsStringAsync());

        // Covers the old and new password, the reset code and the three session tokens handed out
        // by registration, login and reset.
        var secrets = new[]
        {
            BackendFactory.Password, "after-reset-pw", code, user.Token, BackendFactory.TokenOf(login),
            BackendFactory.TokenOf(reset),
        };
        var store = await backend.DumpStoreAsync();
        // These two positive checks show that the dump and the log capture really hold text; on
        // empty strings every DoesNotContain below would pass.
        Assert.Contains("secretive", store);
        Assert.Contains("Reset code sent", backend.Logs.All);
        foreach (var secret in secrets)
        {
            Assert.DoesNotContain(secret, store);
            Assert.DoesNotContain(secret, backend.Logs.All);
        }
    }

    public static TheoryData<StoreKind, string> Malformed => Stores.Cross(
        "json body", "oversized", "not a number", "missing field", "field twice", "unknown type", "negative amount",
        "short password");

    /// <summary>
    /// Each case spoils one thing in an otherwise valid request and sends it with a valid session,
    /// so the 400 comes from the form rule and not from the session check. The store must be
    /// unchanged afterwards.
    /// </summary>
    [SkippableTheory, MemberData(nameof(Malformed))]
    public async Task A_malformed_or_oversized_form_gets_400(StoreKind kind, string fault)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var user = await backend.RegisterAsync("formuser");
        // The last arm is only a filler for "short password", whose content is set further down
        // along with its script.
        HttpContent content = fault switch
        {
            "json body" => new StringContent($$"""{"userid":{{user.Id}}}""", Encoding.UTF8, "application/json"),
            "oversized" => Form($"pluvoType=Spent&pluvosValue=1&userid={user.Id}&description=" + new string('a', 100_000)),
            "not a number" => Form($"pluvoType=Spent&pluvosValue=ten&description=x&userid={user.Id}"),
            "missing field" => Form($"pluvoType=Spent&description=x&userid={user.Id}"),
            "field twice" => Form($"pluvoType=Spent&pluvosValue=1&pluvosValue=2&description=x&userid={user.Id}"),
            "unknown type" => Form($"pluvoType=Stolen&pluvosValue=1&description=x&userid={user.Id}"),
            "negative amount" => Form($"pluvoType=Spent&pluvosValue=-500&description=x&userid={user.Id}"),
            _ => new StringContent(""),
        };
        var script = "setgetpluvos.php";
        if (fault == "short password")
        {
            // The seven characters of "1234567" are the fault here; the registration form is
            // otherwise complete.
            script = "register2.php";
            content = new FormUrlEncodedContent(Forms.GoToRegister("shortpass", "1234567", "s@example.org", 0, 0, 0)
                .Select(f => KeyValuePair.Create(f.Item1, f.Item2)));
        }
        // Built by hand because PostAsync can send only form-encoded bodies and one case needs
        // JSON.
        using var request = new HttpRequestMessage(HttpMethod.Post, "/php_scripts/" + script) { Content = content };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", user.Token);
        var before = await backend.DumpStoreAsync();

        using var response = await backend.Client.SendAsync(request);
        Assert.Equal(400, (int)response.StatusCode);
        // The answer names the rule in a short line and never echoes what was sent.
        var said = await response.Content.ReadAsStringAsync();
        Assert.InRange(said.Length, 5, 120);
        Assert.DoesNotContain("1234567", said);
        Assert.DoesNotContain("Stolen", said);
        Assert.Equal(before, await backend.DumpStoreAsync());
    }

    /// <summary>
    /// Sends the text exactly as written, which lets a case repeat a field; the caller must pass
    /// text that is already form-encoded.
    /// </summary>
    private static StringContent Form(string body) =>
        new(body, Encoding.UTF8, "application/x-www-form-urlencoded");

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task Every_secret_hash_has_its_own_random_salt(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        await backend.RegisterAsync("samepass1", email: "one@example.org");
        await backend.RegisterAsync("samepass2", email: "two@example.org");
        await backend.PostTextAsync("passwordcodereset.php", null, ("c_email", "one@example.org"), ("c_username", "samepass1"));

        // The salt and hash groups stop at '|' or a line end because DumpStoreAsync joins columns
        // and rows with those.
        var hashes = System.Text.RegularExpressions.Regex.Matches(await backend.DumpStoreAsync(), @"pbkdf2-sha512\$\d+\$([^$|]+)\$([^|\n]+)")
            .Select(m => (Salt: Convert.FromBase64String(m.Groups[1].Value), Hash: m.Groups[2].Value)).ToList();
        // Two registrations store one password hash each and the reset request adds one for its
        // code: 2 + 1 = 3.
        Assert.Equal(3, hashes.Count);
        // The same password twice must not give the same hash, and no salt may be a constant such as all zeros.
        Assert.Equal(3, hashes.Select(h => h.Hash).Distinct().Count());
        // Salts are compared as hex text because Distinct would compare byte arrays by reference
        // and find them all different.
        Assert.Equal(3, hashes.Select(h => Convert.ToHexString(h.Salt)).Distinct().Count());
        Assert.All(hashes, h => Assert.True(h.Salt.Length >= 16 && h.Salt.Any(b => b != 0)));
    }

    /// <summary>
    /// Guards the test environment itself: code that takes a local date for a UTC one shows no
    /// error where both are equal. The offset must also have a minutes part, so +05:30 passes while
    /// +02:00 fails.
    /// </summary>
    [Fact]
    public void The_backend_tests_run_outside_UTC_so_local_dates_show()
    {
        var offset = TimeZoneInfo.Local.GetUtcOffset(new DateTime(2026, 3, 2, 9, 0, 30, DateTimeKind.Utc));
        Assert.NotEqual(TimeSpan.Zero, offset);
        Assert.NotEqual(0, offset.Minutes);
    }
}
