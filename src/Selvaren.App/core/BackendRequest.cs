using Selvaren.Engine;
using Selvaren.Platform;

namespace Selvaren.App.Core;

/// <summary>
/// One form POST in flight. A task yields it and resumes on the main thread once the transfer is over;
/// a failure is logged once with its error description, and the reply is never looked at.
/// The screen's status line tracks it (see <see cref="ScreenStatus"/>): a screen gets the busy submit
/// button, the failure line and its clearing just by sending through <see cref="Backend.Post"/> and
/// marking its send button <c>submit=true</c> in the scene file.
/// </summary>
public sealed class BackendRequest : IWait, ITrackedRequest
{
    private readonly Task<FormReply> transfer;
    private readonly IDiagnosticLog log;
    private readonly string endpoint;
    private readonly string? refusal;
    private readonly bool registered;
    private bool failureLogged;

    internal BackendRequest(Task<FormReply> transfer, IDiagnosticLog log, string endpoint, string? refusal = null, bool registered = true)
    {
        this.registered = registered;
        this.transfer = transfer;
        this.log = log;
        this.endpoint = endpoint;
        this.refusal = refusal;
    }

    string? ITrackedRequest.FailureText => !Failed ? null : refusal ?? FailureTexts.Short(Reply, registered);
    /// <summary>The backend refused the session; the token is already dropped.</summary>
    public bool SessionEnded => Reply.SessionEnded;

    public bool KeepWaiting => !transfer.IsCompleted;
    public bool IsDone => transfer.IsCompleted;

    public FormReply Reply => transfer.IsCompleted
        ? transfer.GetAwaiter().GetResult()
        : throw new InvalidOperationException("The request is still in flight; yield it first.");

    /// <summary>Network or HTTP error; logs the error description the first time it is asked.</summary>
    public bool Failed
    {
        get
        {
            var reply = Reply;
            if (reply.Failed && !failureLogged)
            {
                failureLogged = true;
                log.Log($"{endpoint} failed: {reply.Error}");
            }
            return reply.Failed;
        }
    }

    public string Error => Reply.Error;
    /// <summary>The reply body; only meaningful when the request did not fail.</summary>
    public string Text => Reply.Text;

    /// <summary>Maps the reply unchanged onto a record; a reply that does not map is logged.</summary>
    public bool TryMap<T>(out T record) where T : new() => TryMapText(Text, out record);

    /// <summary>For replies that are one object inside brackets.</summary>
    public bool TryMapStripped<T>(out T record) where T : new() => TryMapText(ReplyShapes.StripBrackets(Text), out record);

    /// <summary>For readers of an envelope whose list is <c>data</c>, when the reply may be a bare array.</summary>
    public bool TryMapWrapped<T>(out T record) where T : new() => TryMapText(ReplyShapes.WrapBareArray(Text), out record);

    private bool TryMapText<T>(string text, out T record) where T : new()
    {
        try
        {
            record = JsonMapper.Shared.FromJson<T>(text);
            return true;
        }
        catch (JsonMapException e)
        {
            log.Log($"{endpoint} reply did not map onto {typeof(T).Name}: {e.Message}");
            record = new T();
            return false;
        }
    }
}
