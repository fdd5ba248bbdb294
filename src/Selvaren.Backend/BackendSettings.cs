using Microsoft.Extensions.Logging;

namespace Selvaren.Backend;

/// <summary>Everything a host can choose about one backend instance.</summary>
public sealed class BackendSettings
{
    public string Urls { get; set; } = "http://127.0.0.1:5180";

    /// <summary>Holds the SQLite file and the e-mail outbox.</summary>
    public string DataDir { get; set; } = Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "selvaren", "backend");

    /// <summary>When set, PostgreSQL is the store instead of the SQLite file.</summary>
    public string? PostgresConnectionString { get; set; }

    public TimeProvider Time { get; set; } = TimeProvider.System;

    public string? SmtpHost { get; set; }
    public int SmtpPort { get; set; } = 25;
    public string SmtpFrom { get; set; } = "no-reply@selvaren.invalid";

    /// <summary>Attempts per minute for one user name on code requests, and from one address for one name on logon.</summary>
    public int AttemptsPerNamePerMinute { get; set; } = 20;

    /// <summary>Each logon for a name tried more often than the above from all addresses together waits this much more.</summary>
    public TimeSpan LogonDelayStep { get; set; } = TimeSpan.FromMilliseconds(250);

    public TimeSpan MaxLogonDelay { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Logons for one name from addresses it never logged on from that may wait for their turn in one instance;
    /// more is a 429. Five at the longest delay wait 25 s at most, inside the app's 30 s request timeout, so a
    /// logon that waits is answered. The owner's own addresses never wait; tries with a live session of the
    /// account wait in a lane of their own, bounded alike.
    /// </summary>
    public int MaxLogonsWaitingPerName { get; set; } = 5;

    public int RegistrationsPerAddressPerMinute { get; set; } = 10;

    /// <summary>Feedback notes per minute from one address without a session.</summary>
    public int AnonymousFeedbackPerAddressPerMinute { get; set; } = 10;

    /// <summary>
    /// Feedback notes one signed-in user may send in 24 hours; the form is filled in by hand, so nobody reaches it
    /// in use. Past it a 400 that says so.
    /// </summary>
    public int MaxFeedbackPerUserPerDay { get; set; } = 20;

    /// <summary>
    /// Sessions one user holds at most: a logon past it ends their oldest. Each logon on each device makes one that
    /// lasts 30 days, and a phone, a headset and a few more logons fit well within it.
    /// </summary>
    public int MaxSessionsPerUser { get; set; } = 20;

    /// <summary>The largest single ledger entry the backend books; the app's own amounts are far below it.</summary>
    public int MaxLedgerEntry { get; set; } = 100_000;

    /// <summary>
    /// Pluvos one user may earn and buy together in one UTC day. The app posts at most about 235,500 in a day
    /// (its one-off payouts, 25,500, and at registration the guest's counters, at most one entry of each type);
    /// past it a 400.
    /// </summary>
    public int MaxGainPerDay { get; set; } = 500_000;

    /// <summary>
    /// Films one user may vote on, which also bounds their favourites; the app knows nine films and seven film
    /// settings, so nobody reaches it in use. Past it a 400.
    /// </summary>
    public int MaxFilmsPerUser { get; set; } = 1_000;

    /// <summary>
    /// Addresses of reverse proxies whose X-Forwarded-For names the client; empty means the peer is the client.
    /// </summary>
    public List<string> TrustedProxies { get; set; } = [];

    /// <summary>Attempts per minute from one address on logon and code requests.</summary>
    public int AttemptsPerAddressPerMinute { get; set; } = 100;

    /// <summary>
    /// Most PostgreSQL connections one instance keeps open, unless the connection string names its own.
    /// N instances fit a server when N x this stays below max_connections less its reserved slots.
    /// </summary>
    public int PostgresPoolSize { get; set; } = 20;

    /// <summary>
    /// Batches of ledger writes one instance has in flight on PostgreSQL at once (group commit); writes that
    /// arrive meanwhile wait for the next batch. Never more than the pool. Each batch runs its statements one
    /// after another in one server session, so fewer lanes leave the server's cores idle.
    /// </summary>
    public int PostgresWriteBatches { get; set; } = 16;

    /// <summary>
    /// Ledger writes one PostgreSQL batch takes at most; the rest wait for the next free lane. Small batches
    /// spread a queue over every lane, where one long batch would hold it on one server session.
    /// </summary>
    public int PostgresWriteBatchSize { get; set; } = 4;

    /// <summary>Password hashes computed at once; the rest wait their turn without holding a thread.</summary>
    public int PasswordHashConcurrency { get; set; } = Math.Max(1, Environment.ProcessorCount / 2);

    /// <summary>One line of our own per request (method, path, status, time) at Information.</summary>
    public bool RequestLog { get; set; }

    /// <summary>Compare kept totals with the entries and exit, instead of serving.</summary>
    public bool CheckTotals { get; set; }

    /// <summary>Lets a host route the backend's logs; console JSON when unset.</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; set; }
}
