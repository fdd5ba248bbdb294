namespace Selvaren.Journeys.Roads;

/// <summary>The walk's own judgements on small fixtures: the loops it calls traps, and the claims it holds the state to.</summary>
public sealed class RoadCheckTests
{
    /// <summary>
    /// Roads lead forward unless told otherwise, and the label is made from the start and the
    /// control, as in "a → ToB".
    /// </summary>
    private static RoadMap.Road Road(string from, string to, string control, bool forward = true, params string[] through) =>
        new(from, to, control, through, forward, $"{from} → {control}");

    [Fact]
    public void A_forward_road_that_comes_back_through_a_screen_the_person_never_sees_is_a_loop()
    {
        // learning → Continue → (switchtoVR moves on by itself) → learning, with the dashboard the only other way.
        var map = new RoadMap();
        map.Add(Road("start", "learning", "EnterWorld"));
        map.Add(Road("learning", "learning", "Continue", through: "switchtoVR"));
        map.Add(Road("learning", "dashboard", "ToDashboard", forward: false));

        // The way to the dashboard does not count as an exit because it is not forward. What
        // remains leads from learning back to learning, and the text must name the screen passed
        // on the way.
        var loop = Assert.Single(map.Loops());
        Assert.Contains("learning → Continue → (switchtoVR) → learning", loop);
    }

    /// <summary>
    /// Each row holds the reason, the roads and the screens that are forms. The reason doubles as
    /// the failure message.
    /// </summary>
    public static TheoryData<string, RoadMap.Road[], string[]> NotLoops() => new()
    {
        // Screens that lead to each other and on to a third are not a trap.
        { "a way on", [Road("a", "b", "ToB"), Road("b", "a", "ToA"), Road("b", "c", "ToC")], [] },
        // A way back is not a road forward.
        { "back", [Road("a", "b", "ToB"), Road("b", "a", "Back", forward: false)], [] },
        // A form sent with its answers leads on, though the walk cannot fill it in.
        { "a form", [Road("passwordrequest", "passwordreset", "HaveCode"), Road("passwordreset", "passwordrequest", "NewCode")], ["passwordreset"] },
    };

    [Theory, MemberData(nameof(NotLoops))]
    public void Groups_a_person_can_leave_forward_are_not_loops(string why, RoadMap.Road[] roads, string[] forms)
    {
        var map = new RoadMap();
        foreach (var r in roads) map.Add(r);
        // In the form row the two roads alone close a circle between request and reset with no
        // third screen. Marking passwordreset as a form is what supplies the way on.
        foreach (var f in forms) map.Forms.Add(f);
        Assert.True(!map.Loops().Any(), why);
    }

    /// <summary>
    /// The defaults make two plain frames equal, so a row spells out only what changed. Every file
    /// gets the same stamp, which means files differ between frames by name alone.
    /// </summary>
    private static RoadFrame Frame(int balance = 100, string prefs = "p", int writes = 0, bool token = true, params string[] files) =>
        new(balance, files.ToDictionary(f => f, _ => "1@1"), prefs, token, writes);

    /// <summary>
    /// The final value says whether the state bears the message out. For "1,500 Pluvos spent", 2000
    /// to 500 is a change of -1500 and holds, while 2000 to 2000 does not. A message may make
    /// several claims, and one contradiction is enough to fail it. "Gone" needs both no files and
    /// no token in the later frame.
    /// </summary>
    public static TheoryData<string, RoadFrame, RoadFrame, bool> Claims() => new()
    {
        { "500 Pluvos paid to you", Frame(100), Frame(600), true },
        { "500 Pluvos paid to you", Frame(100), Frame(100), false },
        { "1,500 Pluvos spent", Frame(2000), Frame(500), true },
        { "1,500 Pluvos spent", Frame(2000), Frame(2000), false },
        { "Saved. No Pluvos this time: \"Health\" has paid you once already", Frame(100), Frame(300), false },
        { "Thank you, your answers are saved.", Frame(writes: 0), Frame(writes: 1), true },
        { "Thank you, your answers are saved.", Frame(), Frame(prefs: "q"), true },
        { "Thank you, your answers are saved.", Frame(), Frame(), false },
        { "Saved: your quit day is Monday", Frame(files: "a.json"), Frame(files: "a.json"), false },
        { "Everything the app kept on this device is gone", Frame(files: "a.json"), Frame(token: false), true },
        { "Everything the app kept on this device is gone", Frame(), Frame(token: false, files: "habit1.json"), false },
        { "Everything the app kept on this device is gone", Frame(), Frame(token: true), false },
        { "Saved everything to /nowhere/at/all.json (only you can read it).", Frame(), Frame(), false },
        { "P$:0 You have run out of P$.", Frame(23650), Frame(23650), false },
        { "P$:0 You have run out of P$.", Frame(0), Frame(0), true },
        // Money saved since quitting is not a claim that something was stored.
        { "£12.00 money saved", Frame(), Frame(), true },
    };

    [Theory, MemberData(nameof(Claims))]
    public void A_message_is_held_to_the_state_after_it(string message, RoadFrame before, RoadFrame after, bool holds)
    {
        var wrong = MessageClaims.Contradictions([message], before, after).ToList();
        // Passes when the expectation and an empty list agree, so a false claim that goes
        // unnoticed fails just as a true one that is rejected does.
        Assert.True(holds == (wrong.Count == 0), string.Join("\n", wrong));
    }

    /// <summary>
    /// "Your answers are saved and you go back" contains the words of a saved claim, yet it is an
    /// instruction. It is turned down because a saved line counts on arrival only when the text
    /// begins with "Saved" or "Thank you".
    /// </summary>
    [Theory]
    [InlineData("Thank you for your answers – Your consultation is saved", true)]
    [InlineData("The app's settings, answers, films, reminders and log-on on this device are gone.", true)]
    [InlineData("500 Pluvos paid to you", true)]
    [InlineData("Update who you live with. Your answers are saved and you go back to the questionnaires.", false)]
    [InlineData("A name without a folder is saved in your home folder.", false)]
    public void On_arriving_only_a_line_that_reports_what_happened_is_a_claim(string text, bool claim) =>
        Assert.Equal(claim, MessageClaims.ReportsWhatHappened(text));

    public static TheoryData<string, string[], string?> Words() => new()
    {
        { "2 days ago", [], null },
        { "0 days ago", [], "says \"0 days ago\"" },
        { "Last drink: 1 days ago", [], "says \"1 days\", a plural for one" },
        { "You have smoked 1 cigarettes today", [], "\"1 cigarettes\"" },
        { "1 Pluvos paid to you", [], "\"1 Pluvos\"" },
        // Counts that are not one, decimals, and words that end in s without being plurals.
        { "11 days, 2.1 units, 1 day, 1 class, 1 bonus; question 1 is done", [], null },
        { "A plan needs a day after today: press \"Later\" first.", ["Later", "Back"], null },
        { "A plan needs a day after today: press \"Later\" first.", ["Back"], "names \"Later\", but no control here says so (there are: \"Back\")" },
        { "Choose \"keep\" again to pay", ["Keep"], null },
        { "Press \"Save\" or \"Send\"", ["Save"], "names \"Send\"" },
        // A quoted name that is not an instruction to use a control is not held to the controls.
        { "Keep \"Brave\" in your favourites? No Pluvos this time: \"Health\" has paid you", ["Keep"], null },
    };

    [Theory, MemberData(nameof(Words))]
    public void Words_a_person_reads_count_rightly_and_name_controls_that_are_there(string text, string[] captions, string? fault)
    {
        var wrong = SeenWords.Faults([text], captions.ToHashSet(StringComparer.OrdinalIgnoreCase)).Select(f => f.ToString()).ToList();
        if (fault is null) Assert.True(wrong.Count == 0, string.Join("\n", wrong));
        else Assert.Contains(wrong, w => w.Contains(fault, StringComparison.Ordinal));
    }
}
