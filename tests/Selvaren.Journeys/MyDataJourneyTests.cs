/*
 * Takes one person through recording, export, deletion and registering again, with the app's real
 * scenes talking over HTTP to a backend on the store under test. Steps on screen go through
 * TestWorld, and Open and Settled wait for the requests they cause. AppProcess runs the command
 * line on the same data folder, while PostAsync and TextAsync ask the backend directly, to check
 * it apart from the app. The order matters: the exports need the recorded drinks and goal, and the
 * last checks need the account to be deleted first.
 */
using System.Text.Json;
using Selvaren.App.Accounts;
using Selvaren.App.Core;
using Selvaren.App.Records;
using Selvaren.Testing;

namespace Selvaren.Journeys;

/// <summary>
/// A person records drinks, sets a goal, saves their data and a summary from the screen and from the command
/// line, then deletes their account and registers the same name again: the real backend on each store.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class MyDataJourneyTests : IDisposable
{
    /// <summary>
    /// Shared by registration, the confirmed deletion and the login tried afterwards, which must
    /// all use the same password for those checks to mean anything.
    /// </summary>
    private const string Password = "correct horse battery";
    /// <summary>
    /// Created at once, unlike a mere path. It holds the backend's data, the app's data folder and
    /// the exported files.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("selvaren-mydata-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The step comes first to give what a press set off a frame to start; otherwise a task count
    /// of zero could end the wait too early.
    /// </summary>
    private static TestWorld Settled(TestWorld w) => w.Step().StepUntil(() => w.Runtime.Tasks.Count == 0, "the requests to finish");

    private static TestWorld Open(TestWorld w, string button, string scene) => Settled(w.Press(button).StepUntilScene(scene));

    /// <summary>
    /// Runs the whole journey once for each kind of store that StoreBackend.Kinds lists.
    /// </summary>
    [Theory, MemberData(nameof(StoreBackend.Kinds), MemberType = typeof(StoreBackend))]
    public async Task Export_then_deletion_on_the_real_backend(string store)
    {
        // Declared before the world, so it is disposed after it and the app never outlives its
        // backend.
        await using var backend = await StoreBackend.StartAsync(store, Path.Combine(dir, "backend"));
        var appDir = Path.Combine(dir, "app");
        using var w = TestWorld.WithAppScenes(dataDir: appDir,
            settings: new AppSettings { backendBaseUrl = backend.Address, developmentBaseUrl = backend.Address }, handler: new HttpClientHandler());
        w.Load("start").Step();
        w.Press("ToDashboard").StepUntilScene("dashboard");
        Register(w, "mydatajourney");
        // A second account gives the export something it must leave out.
        await RegisterOtherAsync(backend.Address, "someoneelse");

        // Three pints yesterday, and a weekly goal.
        w.Load("drinks").Step();
        Open(w, "yesterday", "drinkrecord");
        w.Press("Plus3").Press("Plus3").Press("Plus3");
        Settled(w.Press("Submit"));
        Open(w, "ToReport", "drinkreport");
        // Worked out from the app's own clock and the local time zone, to name the same day as the
        // yesterday button.
        var yesterday = DrinkWeeks.LocalDay(w.Platform.Clock.UtcNow, TimeZoneInfo.Local).AddDays(-1);
        // Three presses of Plus3 make 6 units, so this drink counts as 2 units each.
        Assert.Equal(6f, w.Find<DrinkGuidelineReport>().Weeks.UnitsOn(yesterday));
        // The goal is looked for under the device's preferences in the export, not in the
        // backend's tables.
        w.Type("GoalField", "10").Press("SetGoal");

        // From the profile to the data screen: both files, each only the person's own and private.
        w.Load("profile").Step();
        Open(w, "ToMyData", "mydata");
        var json = Path.Combine(dir, "mine.json");
        var pdf = Path.Combine(dir, "summary.pdf");
        Settled(w.Type("JsonPath", json).Press("SaveJson"));
        Settled(w.Type("PdfPath", pdf).Press("SavePdf"));
        Assert.StartsWith("Saved everything to", w.Text("JsonOutcome"));
        Assert.StartsWith("Saved the summary to", w.Text("PdfOutcome"));
        var export = JsonDocument.Parse(File.ReadAllText(json)).RootElement;
        var tables = export.GetProperty("backend").GetProperty("tables");
        Assert.Equal("mydatajourney", tables.GetProperty("users")[0].GetProperty("username").GetString());
        // The predicate passes over rows with an amount of zero; exactly one row may hold a
        // positive count.
        var drunk = Assert.Single(tables.GetProperty("drink_counts").EnumerateArray(), r => r.GetProperty("amount").GetInt32() > 0);
        // The first 3 is the drink's id, from Plus3, and the second is the number of presses.
        Assert.Equal((yesterday.ToString("yyyy-MM-dd"), 3, 3), (drunk.GetProperty("day").GetString(), drunk.GetProperty("drink_id").GetInt32(), drunk.GetProperty("amount").GetInt32()));
        Assert.Equal(10, export.GetProperty("device").GetProperty("preferences").GetProperty(PrefKeys.Int.DrinkWeeklyGoal).GetInt32());
        Assert.DoesNotContain("someoneelse", File.ReadAllText(json));
        // The export is a file people may pass on, so the session token must not be in it.
        Assert.DoesNotContain(w.Platform.Tokens.TokenFor(new Uri(backend.Address))!, File.ReadAllText(json));
        // A PDF file begins with this ASCII signature, so the first five characters are enough to
        // tell the format.
        Assert.Equal("%PDF-", File.ReadAllText(pdf)[..5]);
        // The mode must be exactly owner read and write, with nothing for group or others. Unix
        // file modes are why the class is marked for Linux.
        foreach (var file in new[] { json, pdf }) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));

        // The same from the command line for the data folder's person; a folder that is not there writes nothing.
        var cliJson = Path.Combine(dir, "cli.json");
        // No user is named: the command has to find the person from the data folder the open app
        // is using.
        var (code, said, err) = AppProcess.Run("--data-dir", appDir, "--backendBaseUrl", backend.Address,
            "--export-data", cliJson, "--summary-pdf", Path.Combine(dir, "cli.pdf"));
        Assert.True(code == 0, err);
        Assert.Contains("wrote " + cliJson, said);
        // Raw text is compared, so rows, their order and their formatting must all agree with the
        // screen's export.
        Assert.Equal(tables.GetProperty("drink_counts").GetRawText(),
            JsonDocument.Parse(File.ReadAllText(cliJson)).RootElement.GetProperty("backend").GetProperty("tables").GetProperty("drink_counts").GetRawText());
        // The parent folder is missing, so the command must exit with 1 and must not create it.
        var missing = AppProcess.Run("--data-dir", appDir, "--backendBaseUrl", backend.Address, "--export-data", Path.Combine(dir, "nope", "x.json"));
        Assert.Equal(1, missing.Code);
        Assert.Contains("There is no folder", missing.Err);
        Assert.False(Directory.Exists(Path.Combine(dir, "nope")));

        // Deletion: a wrong password deletes nothing, the right one erases the account and the device forgets it.
        Open(w, "ToDelete", "deleteaccount");
        w.Type("Password", "not my password").Get<AccountDeletion>("Logic").Validation();
        Settled(w.Press("Confirm"));
        Assert.Equal(AccountDeletion.WrongPassword, w.Text("Failure"));
        // The device still knows its user, so the refused attempt has not signed it out.
        Assert.True(w.Prefs.HasKey("dbuserid"));
        w.Type("Password", Password).Get<AccountDeletion>("Logic").Validation();
        w.Press("Confirm").StepUntilScene("accountdeleted");
        Assert.False(w.Prefs.HasKey("dbuserid"));
        // Deletion removes the user id but leaves the device's own settings, such as the goal of
        // 10.
        Assert.Equal(10, w.Prefs.GetInt(PrefKeys.Int.DrinkWeeklyGoal));
        // The right password is now refused with the message for a wrong login, which shows that
        // the backend no longer knows the account.
        Assert.Equal("Your username or password is incorrect. Please try again", await TextAsync(backend.Address, "login.php", null, ("c_username", "mydatajourney"), ("c_password", Password)));

        // The name is free again, and the new account starts with nothing of the old one.
        Open(w, "ToDashboard", "dashboard");
        Register(w, "mydatajourney");
        // Asks the backend with the new session's token and the new user id, so the answer does
        // not depend on what the app shows.
        var fresh = JsonDocument.Parse(await TextAsync(backend.Address, "exportdata.php", w.Platform.Tokens.TokenFor(new Uri(backend.Address)),
            ("user", w.Prefs.GetInt(PrefKeys.Int.DbUserId).ToString(System.Globalization.CultureInfo.InvariantCulture)))).RootElement;
        Assert.Empty(fresh.GetProperty("tables").GetProperty("drink_counts").EnumerateArray());
        Assert.Equal(1, fresh.GetProperty("tables").GetProperty("users").GetArrayLength());
    }

    /// <summary>
    /// Must start on a screen with the ToRegister button and ends on the welcome. Apart from the
    /// name the details are fixed, so the second registration repeats the first.
    /// </summary>
    private static void Register(TestWorld w, string name)
    {
        w.Press("ToRegister").StepUntilScene("register").Step();
        w.Type("UserName", name).Type("Password", Password).Type("BirthYear", "1990")
            .Type("FirstName", "Rhea").Type("LastName", "Cord").Type("Email", "rhea@example.test");
        w.Press("Submit").StepUntilScene("welcome").Step();
    }

    /// <summary>
    /// Posts form fields to one script. With a null token no Authorization header is sent, as for
    /// login and registration. The caller disposes the response.
    /// </summary>
    private static async Task<HttpResponseMessage> PostAsync(string address, string script, string? token, params (string, string)[] fields)
    {
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(new Uri(address), "/php_scripts/" + script))
        {
            Content = new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Item1, f.Item2))),
        };
        if (token is not null) request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        // SendAsync buffers the body before it completes by default, so the response can still be
        // read after the client is disposed here.
        return await http.SendAsync(request);
    }

    private static async Task RegisterOtherAsync(string address, string name)
    {
        // Goes straight to the backend instead of through the screens, so the app stays signed in
        // as the first person.
        using var reply = await PostAsync(address, "register2.php", null, ("c_username", name), ("c_password", "another-pass-1"),
            ("c_dob", "1980"), ("c_fname", "Other"), ("c_lname", "Person"), ("c_email", "other@example.test"), ("creditgiven", "0"),
            ("pluvosEarnt", "0"), ("pluvosBought", "0"), ("pluvosSpent", "0"), ("introscreen", "0"), ("switchtoVr", "0"),
            ("SkipLearning", "0"), ("JC", "0"), ("hospscene", "0"), ("returnscene", "0"), ("c_optin", "0"));
        Assert.True(reply.IsSuccessStatusCode);
    }

    private static async Task<string> TextAsync(string address, string script, string? token, params (string, string)[] fields)
    {
        using var reply = await PostAsync(address, script, token, fields);
        return await reply.Content.ReadAsStringAsync();
    }
}
