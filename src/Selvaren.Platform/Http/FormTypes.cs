namespace Selvaren.Platform;

public readonly record struct FormField(string Name, string Value);

/// <summary>The outcome of one form post. <see cref="Text"/> is kept on HTTP errors too, but callers treat a failed reply as having no body.</summary>
public sealed class FormReply
{
    public bool NetworkError { get; init; }
    public bool HttpError { get; init; }
    public string Error { get; init; } = "";
    public string Text { get; init; } = "";
    public int StatusCode { get; init; }
    /// <summary>The backend refused the session (401 with a bearer challenge); the stored token is gone.</summary>
    public bool SessionEnded { get; init; }
    public bool Failed => NetworkError || HttpError;
}

/// <summary>Posts URL-encoded forms. Never throws: every failure comes back as a flagged <see cref="FormReply"/>.</summary>
public interface IFormHttpClient
{
    Task<FormReply> PostAsync(string url, IReadOnlyList<FormField> fields, CancellationToken ct = default);
}
