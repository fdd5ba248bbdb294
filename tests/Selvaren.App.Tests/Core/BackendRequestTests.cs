/*
 * Checks how a backend request is built, sent, waited for and mapped, using a small component that
 * runs inside a scripted world. World writes a scene holding RequestProbe; when that scene starts,
 * the probe posts one form, waits for the reply and records the outcome in its public fields.
 * Tests script the reply before loading the scene, step until done is set, and then read the
 * probe, the sent request, the preferences or the status line. The last tests call the address
 * check and the reply parsers directly, without a world.
 */
using System.Collections;
using Selvaren.App.Core;
using Selvaren.Engine;
using Selvaren.Testing;

namespace Selvaren.App.Tests.Core;

/// <summary>Sends one request when its scene starts and keeps what it understood of the reply.</summary>
public sealed class RequestProbe : Component
{
    /// <summary>
    /// Selects the mapping method in Send: "wrapped", "stripped", or plain mapping for any other
    /// text. World sets it from the scene text by this field's name, so renaming the field means
    /// changing that text too.
    /// </summary>
    public string shape = "plain";
    /// <summary>
    /// Negative, so that the test of the sent fields also covers the sign: it arrives as "-5".
    /// </summary>
    public int number = -5;
    public bool development;
    /// <summary>
    /// Set as soon as the wait ends, on success and failure alike, so tests can wait on it in both
    /// cases. It is set before mapping, but in the same run of the coroutine, so the other results
    /// are complete when a test sees it.
    /// </summary>
    public bool done;
    public bool failed;
    public bool mapped;
    public Envelope record = new();
    public Counters counters = new();

    /// <summary>
    /// The mixed capitals matter, as replies are matched by exact key. The default "unset" shows
    /// whether a reply supplied a note or left it alone.
    /// </summary>
    public sealed class Counters { public int pluvosEarnt; public int Spent; public string note = "unset"; }
    public sealed class Envelope { public List<Item> data = new(); }
    public sealed class Item { public string name = ""; public int value; }

    public override void Start() => StartTask(Send());

    /// <summary>
    /// Runs as a coroutine: it pauses at the yield and resumes once the request has finished. A
    /// failed request leaves before mapping, so mapped stays false and the counters keep their
    /// defaults.
    /// </summary>
    private IEnumerator Send()
    {
        // The note holds characters that have a meaning in form encoding, plus one outside ASCII,
        // so a mistake in escaping would change the fields that arrive.
        var request = Backend.Post(this, Endpoints.GetPluvos, new Form().Add("userid", number).Add("note", "é & = ?").Add("flag", true), development);
        yield return request;
        done = true;
        if (request.Failed) { failed = true; yield break; }
        mapped = shape switch
        {
            "wrapped" => request.TryMapWrapped(out record),
            "stripped" => request.TryMapStripped(out counters),
            _ => request.TryMap(out counters),
        };
        // Evidence that the code after the request ran. It lives in the preferences because those
        // can still be read after the probe's scene has gone.
        Prefs.SetInt("continued", 1);
    }
}

public class BackendRequestTests
{
    /// <summary>
    /// Builds scene "s" with the probe and an empty scene "other" to leave for. The flag is lowered
    /// because C# writes a bool as "True", while the scene text uses "true" and "false".
    /// </summary>
    private static TestWorld World(string shape = "plain", bool development = false) =>
        TestWorld.WithScenes(typeof(RequestProbe).Assembly, $"scene s\nobject P\n  RequestProbe shape={shape} development={development.ToString().ToLowerInvariant()}\n", "scene other\n");

    [Fact]
    public void Fields_go_in_order_as_invariant_text_to_the_base_url()
    {
        using var w = World();
        w.Http.On(Endpoints.GetPluvos, "{}");
        w.Load("s").StepUntil(() => w.Get<RequestProbe>("P").done, "reply");
        var sent = w.Http.Single(Endpoints.GetPluvos);
        Assert.Equal("http://backend.test/php_scripts/getpluvos.php", sent.Url.ToString());
        Assert.Equal([("userid", "-5"), ("note", "é & = ?"), ("flag", "1")], sent.Fields);
    }

    /// <summary>
    /// The request waits for the registered start task and takes the base address after it, not
    /// when the form is made. Thirty frames with nothing sent show the wait; the port 5181 in the
    /// final address shows when the address was read.
    /// </summary>
    [Fact]
    public void A_request_made_while_the_embedded_backend_starts_waits_and_goes_to_the_port_it_ends_on()
    {
        using var w = World();
        w.Http.On(Endpoints.GetPluvos, "{}");
        var started = new TaskCompletionSource();
        w.Runtime.Register(new BackendStart(started.Task));
        w.Load("s").Step(30);
        Assert.Empty(w.Http.Requests);
        Assert.False(w.Get<RequestProbe>("P").done);
        // Its port was taken, so it serves another one; only then is the request sent, there.
        w.Settings.backendBaseUrl = "http://backend.test:5181";
        // Completed after the address has changed. In the reverse order the request could go out
        // to the old one.
        started.SetResult();
        w.StepUntil(() => w.Get<RequestProbe>("P").done, "reply");
        Assert.Equal("http://backend.test:5181/php_scripts/getpluvos.php", w.Http.Single(Endpoints.GetPluvos).Url.ToString());
        Assert.False(w.Get<RequestProbe>("P").failed);
    }

    // A loaded machine answers late: the wait spends its frames on the world, not on a reply still out.
    [Fact]
    public void A_wait_outlasts_a_slow_reply_but_not_its_frames_of_world_time()
    {
        using var w = World();
        var answer = new ManualResetEventSlim();
        w.Http.On(Endpoints.GetPluvos, _ =>
        {
            // Holds the reply until the test releases it. The limit keeps a failing test from
            // blocking the handler for ever.
            answer.Wait(TestWorld.RequestPatience);
            return ScriptedReply.Ok("{}");
        });
        w.Load("s").Step(20);
        Assert.False(w.Get<RequestProbe>("P").done);
        // Held well past the frames a wait of five gets, then answered.
        using var release = new Timer(_ => answer.Set(), null, 300, Timeout.Infinite);
        // The limit of five frames is far shorter than the 300 milliseconds the reply is held, so
        // this passes because frames spent on an outstanding request are not counted against it.
        w.StepUntil(() => w.Get<RequestProbe>("P").done, "the slow reply", maxFrames: 5);
        Assert.False(w.Get<RequestProbe>("P").failed);
        // With nothing out, the frames are the world's own time and the wait gives up after them.
        Assert.ThrowsAny<Xunit.Sdk.XunitException>(() => w.StepUntil(() => false, "nothing", maxFrames: 5));
    }

    /// <summary>
    /// The probe passes its development flag to Backend.Post, which then picks the other host for
    /// the same script.
    /// </summary>
    [Fact]
    public void The_development_base_is_used_only_where_asked()
    {
        using var w = World(development: true);
        w.Http.On(Endpoints.GetPluvos, "{}");
        w.Load("s").StepUntil(() => w.Get<RequestProbe>("P").done, "reply");
        Assert.Equal("dev.test", w.Http.Single(Endpoints.GetPluvos).Url.Host);
    }

    // A device with no user id names user 0, whom the backend refuses by design; the screens explain that.
    [Theory]
    [InlineData(false, 403, null)]
    [InlineData(true, 403, "The server refused that (HTTP 403). Please try again or contact us.")]
    [InlineData(false, 400, "The server refused that (HTTP 400). Please try again or contact us.")]
    [InlineData(false, 503, FailureTexts.ServerFault)]
    public void Only_the_refusal_an_unregistered_device_expects_stays_off_the_status_line(bool registered, int status, string? line)
    {
        using var w = World();
        if (registered) w.Prefs.SetInt("dbuserid", 7);
        w.Http.On(Endpoints.GetPluvos, _ => new ScriptedReply(status, "not this user's session"));
        // The extra step after the reply lets the status line take up the failure before it is
        // read.
        w.Load("s").StepUntil(() => w.Get<RequestProbe>("P").done, "reply").Step();
        Assert.True(w.Get<RequestProbe>("P").failed);
        // A null line means that nothing may be shown. That holds for 403 without a user id; the
        // same status with an id, or 400 without one, does reach the user.
        Assert.Equal(line ?? "", w.Runtime.Status.Message);
        Assert.Equal(line is null ? StatusKind.None : StatusKind.Failure, w.Runtime.Status.Kind);
    }

    /// <summary>
    /// Status 0 stands for a server that cannot be reached. The other rows carry a well-formed body
    /// with 99 in it, so a counter still at 0 proves that a failed reply is not mapped even when it
    /// could be.
    /// </summary>
    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    [InlineData(0)]
    public void A_failed_request_is_logged_and_its_body_never_mapped(int status)
    {
        using var w = World();
        w.Http.On(Endpoints.GetPluvos, _ => status == 0 ? ScriptedReply.Down() : new ScriptedReply(status, "{\"pluvosEarnt\":99}"));
        w.Load("s").StepUntil(() => w.Get<RequestProbe>("P").done, "reply");
        var p = w.Get<RequestProbe>("P");
        Assert.True(p.failed);
        Assert.Equal(0, p.counters.pluvosEarnt);
        Assert.False(w.Prefs.HasKey("continued"));
        Assert.Contains(w.Log.Lines, l => l.Contains("getpluvos.php failed"));
    }

    /// <summary>
    /// Plain mapping ignores unknown keys, keeps defaults for missing ones, and reports false for
    /// an array or for text that is not JSON. Stripped mapping removes the outer brackets first, so
    /// [[{...}]] maps like the bare object.
    /// </summary>
    [Theory]
    [InlineData("plain", "{\"pluvosEarnt\":7}", true, 7, 0, "unset")]
    [InlineData("plain", "{\"pluvosEarnt\":7,\"Spent\":2,\"note\":\"x\",\"extra\":[1,2]}", true, 7, 2, "x")]
    [InlineData("plain", "[{\"pluvosEarnt\":7}]", false, 0, 0, "unset")]
    [InlineData("stripped", "[{\"pluvosEarnt\":7}]", true, 7, 0, "unset")]
    [InlineData("stripped", "[[{\"pluvosEarnt\":7,\"Spent\":1}]]", true, 7, 1, "unset")]
    [InlineData("plain", "not json", false, 0, 0, "unset")]
    public void Replies_map_by_exact_key_and_keep_defaults(string shape, string body, bool mapped, int earnt, int spent, string note)
    {
        using var w = World(shape);
        w.Http.On(Endpoints.GetPluvos, body);
        w.Load("s").StepUntil(() => w.Get<RequestProbe>("P").done, "reply");
        var p = w.Get<RequestProbe>("P");
        Assert.Equal((mapped, earnt, spent, note), (p.mapped, p.counters.pluvosEarnt, p.counters.Spent, p.counters.note));
    }

    /// <summary>
    /// The record expects its list under "data". A bare array is put under that key before mapping,
    /// while a reply that already has it is mapped as it is. An empty array counts as mapped, with
    /// no items.
    /// </summary>
    [Theory]
    [InlineData("[]", 0)]
    [InlineData("[{\"name\":\"a\",\"value\":1},{\"name\":\"b\"}]", 2)]
    [InlineData("{\"data\":[{\"name\":\"a\"}]}", 1)]
    public void Bare_arrays_are_wrapped_and_envelopes_left_alone(string body, int count)
    {
        using var w = World("wrapped");
        w.Http.On(Endpoints.GetPluvos, body);
        w.Load("s").StepUntil(() => w.Get<RequestProbe>("P").done, "reply");
        var p = w.Get<RequestProbe>("P");
        Assert.True(p.mapped);
        Assert.Equal(count, p.record.data.Count);
    }

    /// <summary>
    /// The reply is held until the other scene is in place. The missing "continued" key then shows
    /// that the probe's coroutine did not resume after its scene was left.
    /// </summary>
    [Fact]
    public void Leaving_the_scene_while_a_request_is_in_flight_runs_no_continuation()
    {
        using var w = World();
        var release = new ManualResetEventSlim();
        w.Http.On(Endpoints.GetPluvos, _ => { release.Wait(TimeSpan.FromSeconds(10)); return ScriptedReply.Ok("{\"pluvosEarnt\":1}"); });
        w.Load("s").Step();
        w.Runtime.Scenes.LoadScene("other");
        w.Step();
        // Must come after the step that changes the scene; released earlier, the reply could
        // finish the coroutine while the probe was still there.
        release.Set();
        w.StepSeconds(0.5f);
        Assert.Equal("other", w.SceneName);
        Assert.False(w.Prefs.HasKey("continued"));
    }

    [Theory]
    [InlineData("http://backend.example.org", false)]
    [InlineData("https://backend.example.org", true)]
    [InlineData("http://127.0.0.1:5180", true)]
    [InlineData("http://localhost:5180", true)]
    public void Secrets_travel_only_over_https_or_to_this_machine(string baseUrl, bool allowed)
    {
        Assert.Equal(allowed, Backend.RefusesSecret(baseUrl + Endpoints.Login) is null);
    }

    /// <summary>
    /// Nested brackets go as well, and a reply without brackets is unchanged. Both sides are
    /// trimmed before comparing, so spaces left at the ends do not count.
    /// </summary>
    [Theory]
    [InlineData("  [ {\"a\":1} ]  ", " {\"a\":1} ")]
    [InlineData("[[{}]]", "{}")]
    [InlineData("{}", "{}")]
    public void Brackets_are_stripped_from_both_ends(string reply, string expected) =>
        Assert.Equal(expected.Trim(), ReplyShapes.StripBrackets(reply).Trim());

    /// <summary>
    /// An array cannot fill a single record, so success is false, but json is still a usable object
    /// with its defaults.
    /// </summary>
    [Fact]
    public void CustomParser_reports_failure_with_a_default_record()
    {
        var bad = CustomParser.FromJson<RequestProbe.Counters>("[1,2]");
        var good = CustomParser.FromJson<RequestProbe.Counters>("{\"Spent\":3}");
        Assert.Equal((false, 0, "unset"), (bad.success, bad.json.Spent, bad.json.note));
        Assert.Equal((true, 3), (good.success, good.json.Spent));
    }
}
