using System.Globalization;
using Selvaren.App.Core;
using Selvaren.App.World;
using Selvaren.Engine;

namespace Selvaren.App.Content;

/// <summary>
/// The theatre's film controller: plays <c>VideoUrl</c> when the hub shows the theatre, keeps the
/// time label moving, and runs the five speed controls by gaze dwell (or a click on them).
/// </summary>
public sealed class videocontrollerff : Component, IFilmStarter, IClickSelectable, IDwellProgress
{
    public VideoPlayer? VideoPlayer;
    public VideoPlayer? audioPlayer;
    public SceneObject? Panel;
    public Label? videoTime;

    public bool pause, play, ff, ffff, stop;
    public int totalfilmlength;

    private GazeDwell dwell = GazeDwell.Standard(3);
    private LinkPlayer? linkPlayer;
    private string? shownTime;

    public bool mousehover { get => dwell.Armed; set => dwell.Armed = value; }
    public float counter { get => dwell.Counter; set => dwell.Counter = value; }
    public float Progress01 => dwell.Progress01;

    public override void Start()
    {
        // The end of a film is bound per scene (on end ... stopDirect); this subscription does nothing.
        VideoPlayer?.loopPointReached.Add(static () => { });
        // Until a film is known there is no length to show.
        SetTime(totalfilmlength > 0 ? totalfilmlength.ToString(CultureInfo.InvariantCulture) : "");
        linkPlayer = VideoPlayer?.Object.GetComponent<LinkPlayer>();
    }

    public void RequestYoutubeStart()
    {
        // The hub may show the theatre before this component has started.
        linkPlayer ??= VideoPlayer?.Object.GetComponent<LinkPlayer>();
        if (linkPlayer is null) return;
        // With no film chosen the theatre shows its choice of films rather than a film that is not there.
        var link = Prefs.GetString(PrefKeys.Text.VideoUrl);
        if (link.Length == 0) linkPlayer.ShowIdle();
        else linkPlayer.Play(link);
    }

    public void StopFilm()
    {
        VideoPlayer?.Stop();
        linkPlayer ??= VideoPlayer?.Object.GetComponent<LinkPlayer>();
        linkPlayer?.ShowIdle();
    }

    public override void Update(float deltaTime)
    {
        UpdateTime();
        if (dwell.Tick(deltaTime)) Choose();
    }

    private void UpdateTime()
    {
        if (VideoPlayer is null || !VideoPlayer.HasPlayer) return;
        if (linkPlayer is { LastLink.Length: 0 })
        {
            SetTime("");
            return;
        }
        if (!VideoPlayer.isPrepared)
        {
            SetTime(FilmTime.GettingInfo);
            return;
        }
        totalfilmlength = FilmTime.WholeSeconds(VideoPlayer.length);
        SetTime(FilmTime.Label(VideoPlayer.time, totalfilmlength));
    }

    // The label text changes once a second, so the string is built only then.
    private void SetTime(string text)
    {
        if (videoTime is null || text == shownTime) return;
        shownTime = text;
        videoTime.text = text;
    }

    public void onPause() => Arm(ref pause);
    public void onPlay() => Arm(ref play);
    public void onFF()
    {
        pause = false;
        Arm(ref ff);
    }
    public void onFFFF() => Arm(ref ffff);
    public void onStop() => Arm(ref stop);
    public void MouseHoverChangeScene() => dwell.Enter();

    private void Arm(ref bool flag)
    {
        flag = true;
        dwell.Enter();
    }

    public void MouseExit()
    {
        dwell.Exit();
        pause = play = ff = ffff = stop = false;
    }

    /// <summary>A click or tap on a control: its choice at once.</summary>
    public void Select(string control)
    {
        switch (control)
        {
            case "pause": onPause(); break;
            case "play": onPlay(); break;
            case "ff": onFF(); break;
            case "ffff": onFFFF(); break;
            case "stop": onStop(); break;
            default: Log($"videocontrollerff: no control '{control}'"); return;
        }
        CompleteDwell();
    }

    public void CompleteDwell()
    {
        if (dwell.Complete()) Choose();
    }

    public const string NoFilm = "No film is playing: choose one of the films first.";

    private void Choose()
    {
        if (VideoPlayer is not { isPrepared: true })
        {
            (pause, play, ff, ffff, stop) = (false, false, false, false, false);
            Runtime.Status.Notify(NoFilm);
            return;
        }
        if (!VideoPlayer.canSetPlaybackSpeed) return;
        Panel?.SetActive(true);
        if (pause) { pause = false; SetSpeed(0); }
        if (play) { play = false; SetSpeed(1); }
        if (ff) { ff = false; SetSpeed(2); }
        if (ffff) { ffff = false; SetSpeed(3); }
        if (stop)
        {
            stop = false;
            ToVote();
        }
    }

    /// <summary>The end of a film: to the vote at normal speed.</summary>
    public void stopDirect()
    {
        ToVote();
        SetSpeed(1);
    }

    private void ToVote()
    {
        Prefs.SetString(PrefKeys.Text.NextScene, "tip");
        FindByType<showhide3d>()?.ResetScene();
    }

    private void SetSpeed(float speed)
    {
        if (VideoPlayer is not null) VideoPlayer.playbackSpeed = speed;
        if (audioPlayer is not null) audioPlayer.playbackSpeed = speed;
    }
}
