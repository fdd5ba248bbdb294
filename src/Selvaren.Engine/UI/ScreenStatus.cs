namespace Selvaren.Engine;

/// <summary>A request the current screen is waiting for, as the status line sees it.</summary>
public interface ITrackedRequest
{
    bool IsDone { get; }
    /// <summary>The short sentence to show once done, or null when it succeeded.</summary>
    string? FailureText { get; }
}

public enum StatusKind { None, Failure, Confirmation, Notice }

/// <summary>
/// What the person is told about the requests of the screen in front of them: busy while one is out
/// (the screen's submit button shows it and ignores presses), a short failure once one fails, a short
/// confirmation a component asks for, a notice the app gives of its own (a damaged file set aside). A later success clears a failure; a new screen drops the old
/// screen's failure and busy state, but a fresh confirmation stays and a request still out reports how it ended.
/// </summary>
public sealed class ScreenStatus
{
    /// <summary>Seconds a confirmation stays up.</summary>
    public const float ConfirmationSeconds = 4;
    /// <summary>Seconds a notice stays up: longer, since it says something the person did not ask about.</summary>
    public const float NoticeSeconds = 12;
    private readonly List<ITrackedRequest> inFlight = new();
    /// <summary>Requests an earlier screen sent: they report how they ended but keep no button busy.</summary>
    private readonly List<ITrackedRequest> carried = new();

    public bool Busy => inFlight.Count > 0;
    /// <summary>No request of this screen or an earlier one is still out.</summary>
    public bool Quiet => inFlight.Count == 0 && carried.Count == 0;
    public string Message { get; private set; } = "";
    public StatusKind Kind { get; private set; }
    /// <summary>Changes whenever what is shown changes, so a window can tell an unchanged frame.</summary>
    public int Version { get; private set; }

    public void Track(ITrackedRequest request)
    {
        inFlight.Add(request);
        Version++;
    }

    public void Confirm(string text) => Show(StatusKind.Confirmation, text);

    public void Notify(string text) => Show(StatusKind.Notice, text);

    public void Clear() => Show(StatusKind.None, "");

    private float shownFor;

    /// <summary>Once per frame: settles finished requests and ages a confirmation.</summary>
    internal void Update(float dt)
    {
        Settle(inFlight);
        Settle(carried);
        if (Kind is not (StatusKind.Confirmation or StatusKind.Notice)) return;
        shownFor += dt;
        if (shownFor >= (Kind == StatusKind.Notice ? NoticeSeconds : ConfirmationSeconds)) Clear();
    }

    internal void SceneChanged()
    {
        if (Kind == StatusKind.Failure) Clear();
        carried.AddRange(inFlight);
        inFlight.Clear();
    }

    private void Settle(List<ITrackedRequest> requests)
    {
        for (var i = 0; i < requests.Count; i++)
        {
            var r = requests[i];
            if (!r.IsDone) continue;
            requests.RemoveAt(i--);
            Version++;
            if (r.FailureText is { } failure) Show(StatusKind.Failure, failure);
            else if (Kind == StatusKind.Failure) Clear();
        }
    }

    private void Show(StatusKind kind, string text)
    {
        if (Kind == kind && Message == text && kind != StatusKind.Confirmation) return;
        Kind = kind;
        Message = text;
        shownFor = 0;
        Version++;
    }
}
