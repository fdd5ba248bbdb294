using Selvaren.Testing;

namespace Selvaren.Journeys.Roads;

/// <summary>Lets a use run its course on the step clock, as a person waits for it.</summary>
public static class RoadSettle
{
    /// <summary>Frames the scene must stay the same, with nothing asked of the backend, to count as settled.</summary>
    private const int StillFrames = 20;
    private const int MostFrames = 3000;

    /// <summary>
    /// Steps until the scene has stopped changing, every request is answered and a film that started has been
    /// watched to its end; the status lines shown go to <paramref name="messages"/>. The scenes passed through
    /// on the way (those that moved on by themselves) are returned.
    /// </summary>
    /// <summary>Settles that ran out of frames, for the walk's account of itself.</summary>
    public static int Unsettled;

    public static List<string> Run(TestWorld w, List<string>? messages = null, int atLeast = 0)
    {
        var history = w.Runtime.Scenes.History.Count;
        var version = w.Runtime.Status.Version;
        var still = 0;
        // As in TestWorld.StepUntil: a frame stepped while a request is out is not counted towards giving up, so a
        // loaded machine answers late, not wrongly; the requests' own patience bounds those.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        for (int frame = 0, counted = 0; counted < MostFrames && waited.Elapsed < TestWorld.RequestPatience
                                         && (still < StillFrames || frame < atLeast); frame++)
        {
            var scene = w.Runtime.Scene;
            w.Step();
            // Real requests and exports need real time to be answered.
            if (!w.Runtime.Status.Quiet || w.Runtime.Tasks.Count > 0) Thread.Sleep(1);
            else counted++;
            if (w.Runtime.Status.Version != version)
            {
                version = w.Runtime.Status.Version;
                if (w.Runtime.Status.Message.Length > 0) messages?.Add(w.Runtime.Status.Message);
            }
            foreach (var p in w.Video.Players)
            {
                if (p.Url is not null && !p.IsPrepared) p.Prepare(30);
                else if (p.IsPlaying && p.IsPrepared && p.Time < p.Length)
                {
                    p.Time = p.Length;
                    p.End();
                }
            }
            still = w.Runtime.Scene == scene && w.Runtime.Status.Quiet && w.Runtime.Tasks.Count == 0 ? still + 1 : 0;
        }
        if (still < StillFrames) Unsettled++;
        var now = w.Runtime.Scenes.History;
        return now.Skip(history).SkipLast(1).ToList();
    }
}
