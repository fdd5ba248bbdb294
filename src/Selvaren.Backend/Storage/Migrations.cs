namespace Selvaren.Backend.Storage;

/// <summary>
/// Schema versions in order; a version once shipped is never edited, a change is a new version.
/// Written in SQL both engines take; {ID} is the dialect's generated row id.
/// </summary>
public static class Migrations
{
    public static readonly IReadOnlyList<string[]> All =
    [
        // 1: accounts and the Pluvo ledger
        [
            """
            CREATE TABLE users (
                id {ID},
                username TEXT NOT NULL UNIQUE,
                password_hash TEXT NOT NULL,
                email TEXT NOT NULL,
                fname TEXT NOT NULL,
                lname TEXT NOT NULL,
                dob TEXT NOT NULL,
                optin INTEGER NOT NULL,
                avatar TEXT,
                created_at BIGINT NOT NULL)
            """,
            """
            CREATE TABLE user_fields (
                user_id BIGINT NOT NULL REFERENCES users (id),
                name TEXT NOT NULL,
                value TEXT NOT NULL,
                PRIMARY KEY (user_id, name))
            """,
            """
            CREATE TABLE sessions (
                token_hash TEXT PRIMARY KEY,
                user_id BIGINT NOT NULL REFERENCES users (id),
                expires_at BIGINT NOT NULL)
            """,
            "CREATE INDEX sessions_by_user ON sessions (user_id)",
            """
            CREATE TABLE reset_codes (
                id {ID},
                user_id BIGINT NOT NULL REFERENCES users (id),
                code_hash TEXT NOT NULL,
                expires_at BIGINT NOT NULL,
                tries INTEGER NOT NULL,
                used INTEGER NOT NULL)
            """,
            "CREATE INDEX reset_codes_by_user ON reset_codes (user_id)",
            """
            CREATE TABLE attempt_counters (
                bucket TEXT NOT NULL,
                window_start BIGINT NOT NULL,
                hits INTEGER NOT NULL,
                PRIMARY KEY (bucket, window_start))
            """,
            """
            CREATE TABLE feedback (
                id {ID},
                user_id BIGINT,
                type TEXT NOT NULL,
                body TEXT NOT NULL,
                created_at BIGINT NOT NULL)
            """,
            """
            CREATE TABLE ledger_entries (
                id {ID},
                user_id BIGINT NOT NULL REFERENCES users (id),
                type TEXT NOT NULL,
                amount BIGINT NOT NULL,
                description TEXT NOT NULL,
                created_at BIGINT NOT NULL)
            """,
            "CREATE INDEX ledger_by_user ON ledger_entries (user_id, id)",
            // An earning is paid once per user and description, whoever posts it and however often.
            "CREATE UNIQUE INDEX ledger_earnt_once ON ledger_entries (user_id, description) WHERE type = 'Earnt'",
        ],
        // 2: films, votes, favourites and the tips and content seeded for this app
        [
            "CREATE TABLE films (url TEXT PRIMARY KEY, title TEXT NOT NULL)",
            """
            CREATE TABLE film_votes (
                user_id BIGINT NOT NULL REFERENCES users (id),
                film_url TEXT NOT NULL,
                amount INTEGER NOT NULL,
                verdict TEXT NOT NULL,
                created_at BIGINT NOT NULL,
                PRIMARY KEY (user_id, film_url))
            """,
            "CREATE INDEX film_votes_by_film ON film_votes (film_url)",
            """
            CREATE TABLE favourites (
                user_id BIGINT NOT NULL REFERENCES users (id),
                film_url TEXT NOT NULL,
                created_at BIGINT NOT NULL,
                PRIMARY KEY (user_id, film_url))
            """,
            "CREATE TABLE tips (id {ID}, content_type INTEGER NOT NULL, title TEXT NOT NULL, body TEXT NOT NULL)",
            "CREATE TABLE dashboard_tips (id {ID}, title TEXT NOT NULL, body TEXT NOT NULL)",
            "CREATE TABLE content_items (id {ID}, title TEXT NOT NULL, description TEXT NOT NULL)",
            .. Features.Content.ContentSeedSql.Statements(),
        ],
    ];
}
