/*
 * Tests the password reset from the request for a mailed code to the submit that sets a new
 * password. A shared helper registers a user, asks for a code and reads it out of the mail file in
 * the backend's outbox; most tests then submit it under different conditions. They cover single
 * use, expiry, the limit on wrong tries, replacement by a newer code, mismatched names and
 * addresses, and mail that cannot be sent. The last test compares the hashing work of refused
 * submits. Time is moved through the backend's clock, so no test has to wait.
 */
using System.Text.RegularExpressions;
using Selvaren.Backend.Tests.Support;

namespace Selvaren.Backend.Tests;

public class PasswordResetTests
{
    private const string NewPassword = "brand-new-pass-7";

    public static TheoryData<StoreKind> Stores_ => Stores.All;

    /// <summary>A code that is surely not <paramref name="code"/>: a fixed guess would be the drawn one once in 10^8 runs.</summary>
    private static string WrongCode(string code) => code == "00000000" ? "11111111" : "00000000";

    /// <summary>
    /// Returns the registered user, whose session dates from before the reset, with the code from
    /// the mail. It expects exactly one mail in the outbox, so it must run before anything else in
    /// the test sends one.
    /// </summary>
    private static async Task<(Session User, string Code)> RequestCodeAsync(BackendFactory backend)
    {
        var user = await backend.RegisterAsync("forgetful", email: "forgetful@example.org");
        // The address is typed in another letter case than the one registered. The request must
        // still match, and the mail must go to the address as registered.
        Assert.Equal("1", await backend.PostTextAsync("passwordcodereset.php", null,
            ("c_email", "Forgetful@Example.org"), ("c_username", "forgetful")));
        var mail = File.ReadAllText(Assert.Single(Directory.GetFiles(backend.Outbox, "*.eml")));
        Assert.Contains("To: forgetful@example.org", mail);
        return (user, Regex.Match(mail, @"code is (\d{8})").Groups[1].Value);
    }

    /// <summary>
    /// Returns the reply text: the user's id when the code is accepted, "0" when it is refused. An
    /// accepted call also changes the password to the new one.
    /// </summary>
    private static Task<string> SubmitAsync(BackendFactory backend, string code) =>
        backend.PostTextAsync("passwordresetsubmit.php", null,
            ("c_code", code), ("c_username", "forgetful"), ("c_password", NewPassword));

    /// <summary>
    /// Each pair has one half that belongs to the account: first the right name with a wrong
    /// address, then the right address with an unknown name.
    /// </summary>
    public static TheoryData<StoreKind, (string Email, string Name)> Strangers => Stores.Cross(
        ("other@example.org", "forgetful"), ("forgetful@example.org", "nosuchuser"));

    [SkippableTheory, MemberData(nameof(Strangers))]
    public async Task A_name_and_address_that_do_not_match_get_0_and_no_mail(StoreKind kind,
        (string Email, string Name) stranger)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        await backend.RegisterAsync("forgetful", email: "forgetful@example.org");

        Assert.Equal("0", await backend.PostTextAsync("passwordcodereset.php", null,
            ("c_email", stranger.Email), ("c_username", stranger.Name)));
        // The outbox directory may not exist when nothing was mailed, so its absence counts as no
        // mail and GetFiles is not called on it.
        Assert.False(Directory.Exists(backend.Outbox) && Directory.GetFiles(backend.Outbox).Length > 0);
    }

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task The_code_sets_the_password_once_and_logs_the_user_on(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var (user, code) = await RequestCodeAsync(backend);

        // Posted directly and not through the helper, because the session token has to be read
        // from the response, which the helper reduces to text.
        using var response = await backend.PostAsync("passwordresetsubmit.php", null,
            ("c_code", code), ("c_username", "forgetful"), ("c_password", NewPassword));
        Assert.Equal(user.IdText, await response.Content.ReadAsStringAsync());
        var token = BackendFactory.TokenOf(response);

        // The same code again, now used up, gets "0" although no time has passed on the test
        // clock.
        Assert.Equal("0", await SubmitAsync(backend, code));
        Assert.Equal("Your username or password is incorrect. Please try again",
            await backend.PostTextAsync("login.php", null, Forms.Login("forgetful", BackendFactory.Password)));
        Assert.Contains("\"dbuserid\"", await backend.PostTextAsync("login.php", null, Forms.Login("forgetful", NewPassword)));
        // The new session works; the one from before the reset no longer does.
        Assert.Equal(200, (int)(await backend.PostAsync("getpluvos.php", token, ("userid", user.IdText))).StatusCode);
        await Refusals.AssertSessionEndedAsync(backend.PostAsync("getpluvos.php", user.Token, ("userid", user.IdText)), Refusals.InvalidToken);
    }

    /// <summary>
    /// The two ages stand on either side of the limit: at 9 minutes the code is accepted, at
    /// exactly 10 it has lapsed.
    /// </summary>
    public static TheoryData<StoreKind, (int Minutes, string Outcome)> Ages => Stores.Cross((9, "accepted"), (10, "0"));

    [SkippableTheory, MemberData(nameof(Ages))]
    public async Task The_code_lapses_after_ten_minutes(StoreKind kind, (int Minutes, string Outcome) age)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var (user, code) = await RequestCodeAsync(backend);
        backend.Clock.Advance(TimeSpan.FromMinutes(age.Minutes));

        Assert.Equal(age.Outcome == "accepted" ? user.IdText : "0", await SubmitAsync(backend, code));
    }

    /// <summary>
    /// The limit lies between these two: after 4 wrong tries the right code still works, after 5 it
    /// is refused like a wrong one.
    /// </summary>
    public static TheoryData<StoreKind, (int WrongTries, bool RightCodeWorks)> Tries => Stores.Cross((4, true), (5, false));

    [SkippableTheory, MemberData(nameof(Tries))]
    public async Task Five_wrong_tries_end_the_code(StoreKind kind, (int WrongTries, bool RightCodeWorks) tries)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var (user, code) = await RequestCodeAsync(backend);
        var wrong = WrongCode(code);
        // Each wrong try gets the same "0" as a lapsed or used code, so the reply does not say
        // that tries are running out.
        for (var i = 0; i < tries.WrongTries; i++) Assert.Equal("0", await SubmitAsync(backend, wrong));

        Assert.Equal(tries.RightCodeWorks ? user.IdText : "0", await SubmitAsync(backend, code));
    }

    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task A_mail_that_cannot_be_sent_answers_4(StoreKind kind)
    {
        // A port that was free a moment ago: nothing listens there, so SMTP fails at once.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        var port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        await using var backend = await BackendFactory.StartAsync(kind, s => (s.SmtpHost, s.SmtpPort) = ("127.0.0.1", port));
        await backend.RegisterAsync("forgetful", email: "forgetful@example.org");

        // The name and address match here, so "4" stands for the failed sending and is distinct
        // from the "0" given for a mismatch.
        Assert.Equal("4", await backend.PostTextAsync("passwordcodereset.php", null,
            ("c_email", "forgetful@example.org"), ("c_username", "forgetful")));
        Assert.DoesNotContain("Reset code sent", backend.Logs.All);
    }

    /// <summary>
    /// The first code is still well within its ten minutes, one second old, and has had no wrong
    /// tries, so its refusal comes from the second request.
    /// </summary>
    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task A_new_request_replaces_the_old_code(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var (_, first) = await RequestCodeAsync(backend);
        backend.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal("1", await backend.PostTextAsync("passwordcodereset.php", null,
            ("c_email", "forgetful@example.org"), ("c_username", "forgetful")));

        Assert.Equal("0", await SubmitAsync(backend, first));
    }

    /// <summary>
    /// Sends the same wrong code for three names: one with an open code, one registered without a
    /// code, and one that does not exist. Work is measured in hash iterations and not in time, so
    /// the result does not depend on the speed of the machine.
    /// </summary>
    [SkippableTheory, MemberData(nameof(Stores_))]
    public async Task A_refused_submit_does_the_same_work_whether_or_not_a_code_is_open(StoreKind kind)
    {
        await using var backend = await BackendFactory.StartAsync(kind);
        var (_, code) = await RequestCodeAsync(backend);
        await backend.RegisterAsync("nocodeyet");

        // Checking a code against its hash is the costly step; skipping it without an open code made the
        // answer about 70 times faster, which tells an outsider whether a code is open.
        string[] names = ["forgetful", "nocodeyet", "nosuchuser"];
        var rounds = new List<(string, long)>();
        foreach (var name in names)
        {
            // The counter is a running total that includes the hashing done by the registrations,
            // so only its growth across this one request is compared.
            var before = backend.Hasher.IterationsRun;
            Assert.Equal("0", await backend.PostTextAsync("passwordresetsubmit.php", null,
                ("c_code", WrongCode(code)), ("c_username", name), ("c_password", NewPassword)));
            rounds.Add((name, backend.Hasher.IterationsRun - before));
        }
        // Each name must cost exactly one full run of the hasher's iteration count. A skipped
        // check would show as 0 and a doubled one as twice the number.
        Assert.Equal(names.Select(n => (n, (long)Selvaren.Backend.Security.PasswordHasher.Iterations)), rounds);
    }
}
