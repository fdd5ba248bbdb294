/*
 * Checks the screens on which people save their data as JSON, save a PDF summary for a doctor, or
 * delete their account. Screen builds a world for user 6 with scripted replies and Save presses a
 * button and waits, after which the tests compare the outcome text with what is really on disk in
 * outDir. The summary's content is tested without a screen, by giving SummaryFacts.Build a
 * profile, replies, a fixed moment and a time zone. The deletion tests use https settings of their
 * own and check what is removed from the device and what remains.
 */
using System.Text.Json;
using Selvaren.App.Accounts;
using Selvaren.App.Core;
using Selvaren.App.MyData;
using Selvaren.App.Tests.Ledger;
using Selvaren.Testing;

namespace Selvaren.App.Tests.MyData;

/// <summary>
/// The tests set and read Unix file modes, which .NET does not support on Windows. The attribute
/// only informs the platform analyzer; it does not skip the tests on another system.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class MyDataScreenTests : IDisposable
{
    private const string Export = """{"user":6,"exportedAt":1,"tables":{"users":[{"id":6,"fname":"Rhea","lname":"Cord","dob":"1990"}],"drink_counts":[{"user_id":6,"day":"2026-03-01","drink_id":3,"amount":2}]}}""";
    private const string Days = """{"data":[{"day":"2026-03-01","label":"Sun 01/03","units":4}]}""";
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case starts with an
    /// empty folder of its own. The checks that nothing was left behind rely on that.
    /// </summary>
    private readonly string outDir = Directory.CreateTempSubdirectory("selvaren-export-").FullName;

    public void Dispose() => Directory.Delete(outDir, recursive: true);

    /// <summary>
    /// The backend callback runs after the default replies, so a test can replace one of them for
    /// the same endpoint, and before the load, so the screen never sees the default it replaced.
    /// </summary>
    private static TestWorld Screen(Action<ScriptedHttpHandler>? backend = null)
    {
        var w = TestWorld.WithAppScenes(clock: new ManualClock()).Registered(6);
        w.Prefs.SetInt("pluvosBalance", 1234);
        w.Platform.Files.WriteText("/habit1.json", """{"JSONcigsPerDay":15,"JSONyearsSmoked":12,"JSONttfcless":true}""");
        // The token is stored so that the export test has a real secret to look for in the saved
        // file.
        w.Platform.Tokens.Save(new Uri(w.Settings.backendBaseUrl), "secret-session-token");
        w.Http.On(Endpoints.ExportData, Export).On(Endpoints.DrinkDays, Days)
            .On(Endpoints.GetHabits, """{"data":[{"Habit_ID":16,"amount":22,"yesorno":false}]}""");
        backend?.Invoke(w.Http);
        w.Load("mydata").Settle();
        return w;
    }

    /// <summary>
    /// The button must read Working right after the press, before Settle lets the save finish.
    /// Checking it later would miss it, because the button has its own caption back by then.
    /// </summary>
    private static void Save(TestWorld w, string field, string path, string button)
    {
        w.Type(field, path).Press(button);
        Assert.Equal(MyDataScreen.Working, w.Get<Selvaren.Engine.Button>(button).text);
        w.Settle();
    }

    [Fact]
    public void Everything_goes_into_one_private_file_the_person_names_and_no_secret_with_it()
    {
        using var w = Screen();
        var path = Path.Combine(outDir, "mine.json");
        File.WriteAllText(path, "an older copy");
        // The old file is readable by group and others on purpose: the mode check after the
        // replacement then shows that the new file does not inherit the wider permissions.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        // A name already taken is told of and kept; pressing again for the same name replaces it.
        Save(w, "JsonPath", path, "SaveJson");
        Assert.Equal($"Nothing saved. {path} is already there. Press \"Save all my data\" again to replace it, or type another name.", w.Text("JsonOutcome"));
        Assert.Equal("an older copy", File.ReadAllText(path));
        Save(w, "JsonPath", path, "SaveJson");

        Assert.Equal($"Saved everything to {path} (only you can read it), in place of the file that was there.", w.Text("JsonOutcome"));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        var doc = JsonDocument.Parse(File.ReadAllText(path)).RootElement;
        // GetInt32 throws on a JSON string, so these two reads also prove that preferences stay
        // numbers and that habit1.json is nested as JSON, not stored as quoted text.
        Assert.Equal(1234, doc.GetProperty("device").GetProperty("preferences").GetProperty("pluvosBalance").GetInt32());
        Assert.Equal(15, doc.GetProperty("device").GetProperty("files").GetProperty("habit1.json").GetProperty("JSONcigsPerDay").GetInt32());
        Assert.Equal("Rhea", doc.GetProperty("backend").GetProperty("tables").GetProperty("users")[0].GetProperty("fname").GetString());
        Assert.DoesNotContain("secret-session-token", File.ReadAllText(path));
        Assert.Equal([("user", "6")], w.Http.Single(Endpoints.ExportData).Fields);
        Assert.Equal("Save all my data", w.Get<Selvaren.Engine.Button>("SaveJson").text);
    }

    /// <summary>
    /// The columns are the backend's state, the file name under outDir, and the start of the
    /// expected message. "none" matches no branch in the test, so the default replies stay and the
    /// file name alone causes the failure.
    /// </summary>
    public static TheoryData<string, string, string> Failures => new()
    {
        { "backend down", "mine.json", "Nothing saved. The backend could not be asked" },
        { "session ended", "mine.json", "Nothing saved. Your session has ended" },
        { "unreadable reply", "mine.json", "Nothing saved. The backend's answer was not readable" },
        { "none", "mine.txt", "Nothing saved. The file name must end in .json." },
        { "none", "no-such-folder/mine.json", "Nothing saved. There is no folder" },
        { "none", "", "Nothing saved. Type a file name first." },
    };

    [Theory, MemberData(nameof(Failures))]
    public void A_failed_export_says_why_and_leaves_no_file(string backend, string name, string said)
    {
        using var w = Screen(http =>
        {
            if (backend == "backend down") http.On(Endpoints.ExportData, _ => ScriptedReply.Down());
            if (backend == "unreadable reply") http.On(Endpoints.ExportData, "{not json");
            // An ended session is scripted as status 401 together with a Bearer challenge that
            // names invalid_token, not as a bare 401.
            if (backend == "session ended")
                http.On(Endpoints.ExportData, _ => new ScriptedReply(401, "") { Headers = { ["WWW-Authenticate"] = "Bearer error=\"invalid_token\"" } });
        });

        // The empty name is passed on as it is, since Path.Combine(outDir, "") would return the
        // folder itself and the case would no longer test a missing name.
        Save(w, "JsonPath", name.Length == 0 ? "" : Path.Combine(outDir, name), "SaveJson");

        Assert.StartsWith(said, w.Text("JsonOutcome"));
        // Directories are listed too, so this rules out a partial file as well as a no-such-folder
        // created on the way.
        Assert.Empty(Directory.EnumerateFileSystemEntries(outDir));
        Assert.Equal("mydata", w.SceneName);
    }

    [Fact]
    public void Another_name_after_the_warning_asks_again_before_replacing_a_file()
    {
        using var w = Screen();
        var first = Path.Combine(outDir, "first.json");
        var second = Path.Combine(outDir, "second.json");
        File.WriteAllText(first, "kept 1");
        File.WriteAllText(second, "kept 2");

        // Neither name is pressed twice in a row, so a confirmation remembered without its file
        // name would let the second press overwrite second.json.
        Save(w, "JsonPath", first, "SaveJson");
        Save(w, "JsonPath", second, "SaveJson");

        // The warning was for the first name: the second is told of in its turn, and neither is replaced.
        Assert.StartsWith($"Nothing saved. {second} is already there.", w.Text("JsonOutcome"));
        Assert.Equal(("kept 1", "kept 2"), (File.ReadAllText(first), File.ReadAllText(second)));
    }

    [Fact]
    public void A_data_folder_file_too_large_to_be_the_app_s_is_named_and_left_out_and_the_rest_is_saved()
    {
        using var w = Screen();
        // SetLength gives the file its size without the test having to write 300 MB of content.
        using (var big = File.Create(Path.Combine(w.Platform.Files.Path, "huge.json"))) big.SetLength(300L * 1024 * 1024);
        var path = Path.Combine(outDir, "mine.json");

        Save(w, "JsonPath", path, "SaveJson");

        // Sizes are told in units of 1024 * 1024 bytes, so the length set above reads as exactly
        // 300 MB.
        const string why = "huge.json holds 300 MB, more than the 16 MB a data-folder file may hold";
        Assert.Equal($"Saved everything to {path} (only you can read it). Left out: {why}. The file lists them under device.filesLeftOut.",
            w.Text("JsonOutcome"));
        var device = JsonDocument.Parse(File.ReadAllText(path)).RootElement.GetProperty("device");
        Assert.Equal(why, device.GetProperty("filesLeftOut").GetProperty("huge.json").GetString());
        // The whole list of names is compared, so huge.json may not appear under files even as an
        // empty entry; it belongs under filesLeftOut with its reason.
        Assert.Equal(["habit1.json"], device.GetProperty("files").EnumerateObject().Select(f => f.Name));
    }

    [Fact]
    public void A_smoking_profile_too_large_to_read_makes_no_summary_and_says_so()
    {
        using var w = Screen();
        // File.Create empties the profile that Screen wrote and SetLength grows it to 20 MB. The
        // screen has already loaded by now, so the size has to be noticed during the save. Where
        // the export leaves out a large file and goes on, the summary is refused as a whole.
        using (var big = File.Create(Path.Combine(w.Platform.Files.Path, "habit1.json"))) big.SetLength(20L * 1024 * 1024);

        Save(w, "PdfPath", Path.Combine(outDir, "summary.pdf"), "SavePdf");

        Assert.Equal("Nothing saved. habit1.json holds 20 MB, more than the 16 MB a data-folder file may hold, so no summary was made.",
            w.Text("PdfOutcome"));
        Assert.Empty(Directory.EnumerateFileSystemEntries(outDir));
    }

    [Fact]
    public void The_summary_is_one_private_pdf_page_from_the_person_s_own_records()
    {
        using var w = Screen();
        var path = Path.Combine(outDir, "for-my-doctor.pdf");

        Save(w, "PdfPath", path, "SavePdf");

        Assert.Equal($"Saved the summary to {path} (only you can read it).", w.Text("PdfOutcome"));
        var bytes = File.ReadAllBytes(path);
        Assert.Equal("%PDF-"u8.ToArray(), bytes[..5]);
        // Latin1 turns every byte into one character, so binary content cannot upset the search.
        // The \b keeps the page tree's /Pages entry from being counted as a page.
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(System.Text.Encoding.Latin1.GetString(bytes), @"/Type\s*/Page\b"));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        // Only the person's own records were asked for.
        Assert.All(w.Http.Requests, r => Assert.Equal("6", Assert.Single(r.Fields).Value));
        // This counts the load and the save together: three requests, each with a single field
        // holding the user id 6.
        Assert.Equal(3, w.Http.Requests.Count);
    }

    /// <summary>
    /// A fixed zone keeps the dates in the summaries independent of the zone of the machine that
    /// runs the tests.
    /// </summary>
    private static readonly TimeZoneInfo Berlin = TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin");

    [Fact]
    public void The_summary_says_who_it_is_for_what_drives_the_risk_and_how_far_quitting_has_come()
    {
        // This is Monday 2 March, 10:00 in Berlin. The current week is therefore one day old, and
        // the quit day of 20 February lies 10 days back.
        var now = new DateTime(2026, 3, 2, 9, 0, 0, DateTimeKind.Utc);
        var profile = new Selvaren.App.Risk.habit1 { JSONcigsPerDay = 15, JSONyearsSmoked = 12, JSONpreviousQuits = 2, JSONttfcless = true, JSONprequit = true };
        Selvaren.App.Risk.QuitDates.SetQuit(profile, new DateOnly(2026, 2, 20), now, Berlin);
        var facts = SummaryFacts.Build(profile, JsonDocument.Parse(Export).RootElement.Deserialize<System.Text.Json.Nodes.JsonNode>(),
            [new(new DateOnly(2026, 3, 1), 4)], 10, now, Berlin);

        Assert.Equal("Rhea Cord, born 1990", facts.Person);
        // The sections are flattened to one text with "# " before each heading, so an assertion
        // can tie a line to the heading right above it, as the one for "# Quit progress" does.
        var text = string.Join("\n", facts.Sections.SelectMany(s => s.Lines.Prepend("# " + s.Heading)));
        // 24 / 35 is 0.686, shown rounded as 69 %.
        Assert.Contains("Your answers add up to 24 of 35 points: a smoking risk score of 69 %, where 100% is the heaviest smoking the app scores. It compares answers; it is not the chance of an illness.", text);
        Assert.Contains("- 15 cigarettes a day: +4", text);
        Assert.Contains("Heaviness of Smoking Index: about 3 to 4 of 6.", text);
        // The profile still says "preparing", but the quit day recorded since is the truer word, as on the progress screen.
        Assert.Contains("Quit stage: stopped smoking on Friday, 20 February 2026", text);
        Assert.DoesNotContain("preparing", text);
        Assert.Contains("# Quit progress\n10 days smoke-free", text);
        Assert.Contains("cigarettes not smoked", text);
        Assert.Contains("Health milestones reached:", text);
        Assert.Contains("This week, based on 1 day: within the low-risk guideline", text);
        Assert.Contains("The last 8 weeks: none above the low-risk guideline", text);
        // Sunday 1 March is the last day of the week before Monday 2 March.
        Assert.Equal([4f, 0f], facts.Weeks.TakeLast(2).Select(b => b.Value));
        // 14 is the guideline and 10 is the weekly goal handed to Build.
        Assert.Equal([14f, 10f], facts.Lines.Select(l => l.Value));

        // With nothing known, Build still returns a person line and both sections, each opening
        // with a sentence that says what is missing.
        var none = SummaryFacts.Build(null, null, null, null, now, Berlin);
        Assert.Equal(["No account on this device", SummaryFacts.NoProfile, SummaryFacts.QuitNotRecorded],
            new[] { none.Person, none.Sections[0].Lines[0], none.Sections[1].Lines[0] });
    }

    // Replies with nulls or of another shape: the summary names nobody and counts only the days that are there.
    [Theory]
    [InlineData("[null]", "[null]", "No account on this device", 0f)]
    [InlineData("""{"tables":[null]}""", """{"data":null}""", "No account on this device", 0f)]
    [InlineData("""{"tables":{"users":{"fname":"Rhea"}}}""", """{"data":[5,"x",[]]}""", "No account on this device", 0f)]
    [InlineData("""{"tables":{"users":[null,{"fname":"Rhea","lname":null}]}}""", """{"data":[null,{"day":"2026-03-01","units":4},{"day":null}]}""", "Rhea", 4f)]
    public void The_summary_reads_replies_with_nulls_or_of_another_shape_without_failing(string export, string days, string person, float lastWeek)
    {
        var now = new DateTime(2026, 3, 2, 9, 0, 0, DateTimeKind.Utc);
        var drinks = Exports.DrinkDaysOf(System.Text.Json.Nodes.JsonNode.Parse(days));
        var facts = SummaryFacts.Build(null, System.Text.Json.Nodes.JsonNode.Parse(export), drinks, null, now, Berlin);

        // In the last row the null user is passed over for the next one, and the null lname leaves
        // "Rhea" with no trailing space. In the third row users is an object where a list is
        // expected, so its fname is not used.
        Assert.Equal(person, facts.Person);
        // The last bar is the week starting on 2 March, so the one before it holds Sunday 1 March
        // and its 4 units.
        Assert.Equal(lastWeek, facts.Weeks[^2].Value);
    }

    // A password goes only over https (or to this machine).
    private static readonly AppSettings Secure = new() { backendBaseUrl = "https://backend.test", developmentBaseUrl = "https://dev.test" };

    public static TheoryData<int, string> Refusals => new()
    {
        { 403, AccountDeletion.WrongPassword },
        { 429, FailureTexts.TooManyAttempts + " Nothing was deleted." },
        { 500, FailureTexts.ServerFault + " Nothing was deleted." },
    };

    [Theory, MemberData(nameof(Refusals))]
    public void A_refused_deletion_keeps_the_account_on_the_device_and_says_why(int status, string said)
    {
        using var w = TestWorld.WithAppScenes(settings: Secure).Registered(6);
        // The body "too bad" must not reach the person: the failure text is compared in full and
        // depends on the status.
        w.Http.On(Endpoints.DeleteAccount, "too bad", status);
        w.Load("deleteaccount").Step();
        Assert.False(w.Get<Selvaren.Engine.Button>("Confirm").interactable);

        // Confirm starts out not interactable, so Validation is run by hand after the typing and
        // before the press.
        w.Type("Password", "my password").Get<AccountDeletion>("Logic").Validation();
        w.Press("Confirm").Settle();

        Assert.Equal(said, w.Text("Failure"));
        Assert.Equal((6, "deleteaccount"), (w.Prefs.GetInt("dbuserid"), w.SceneName));
        Assert.Equal([("user", "6"), ("c_password", "my password")], w.Http.Single(Endpoints.DeleteAccount).Fields);
    }

    [Fact]
    public void A_deleted_account_is_forgotten_here_and_what_stays_is_said()
    {
        using var w = TestWorld.WithAppScenes(settings: Secure).Registered(6);
        // The balance is not tied to the account id, so it serves to show that deletion leaves
        // other preferences alone; the last screen has to say so.
        w.Prefs.SetInt("pluvosBalance", 50);
        w.Platform.Tokens.Save(new Uri(w.Settings.backendBaseUrl), "secret-session-token");
        w.Http.On(Endpoints.DeleteAccount, """{"deleted":1}""");
        w.Load("deleteaccount").Step();

        w.Type("Password", "my password").Get<AccountDeletion>("Logic").Validation();
        // Success leads to another scene, so the test steps until that scene is there before it
        // looks at what was removed.
        w.Press("Confirm").StepUntilScene("accountdeleted");

        Assert.False(w.Prefs.HasKey("dbuserid"));
        Assert.Null(w.Platform.Tokens.TokenFor(new Uri(w.Settings.backendBaseUrl)));
        Assert.Equal(50, w.Prefs.GetInt("pluvosBalance"));
        Assert.Contains("stay on this device", w.Text("Text"));
    }
}
