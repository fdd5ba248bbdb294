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
        // 2: the smoking profile, one row per user
        [
            """
            CREATE TABLE smoking_profiles (
                user_id BIGINT PRIMARY KEY REFERENCES users (id),
                cigsperday INTEGER NOT NULL DEFAULT 0,
                yearssmoked INTEGER NOT NULL DEFAULT 0,
                previousquits INTEGER NOT NULL DEFAULT 0,
                prequit INTEGER NOT NULL DEFAULT 0,
                quitting INTEGER NOT NULL DEFAULT 0,
                nodate INTEGER NOT NULL DEFAULT 0,
                ttfcless INTEGER NOT NULL DEFAULT 0,
                nrt INTEGER NOT NULL DEFAULT 0,
                updated_at BIGINT NOT NULL)
            """,
        ],
        // 3: questionnaire answers, behaviours and drinks
        [
            // One current answer per user and habit: a push replaces it.
            """
            CREATE TABLE habit_answers (
                user_id BIGINT NOT NULL REFERENCES users (id),
                habit_id INTEGER NOT NULL,
                label TEXT NOT NULL,
                amount INTEGER NOT NULL,
                updated_at BIGINT NOT NULL,
                PRIMARY KEY (user_id, habit_id))
            """,
            """
            CREATE TABLE user_behaviours (
                user_id BIGINT NOT NULL REFERENCES users (id),
                behaviour_id INTEGER NOT NULL,
                PRIMARY KEY (user_id, behaviour_id))
            """,
            // Units in tenths, from units = strength (% ABV) x volume (ml) / 1000.
            """
            CREATE TABLE drink_kinds (
                drink_id INTEGER PRIMARY KEY,
                name TEXT NOT NULL,
                unit_tenths INTEGER NOT NULL)
            """,
            """
            INSERT INTO drink_kinds (drink_id, name, unit_tenths) VALUES
                (1, 'Pint of strong beer or cider (5.2%)', 30),
                (2, 'Bottle of strong beer (330 ml, 5%)', 17),
                (3, 'Pint of ordinary beer or cider (3.6%)', 20),
                (4, 'Bottle of ordinary beer (330 ml, 4%)', 13),
                (5, 'Glass of wine (175 ml, 12%)', 21),
                (6, 'Shot of spirits (25 ml, 40%)', 10),
                (7, 'Liqueur (50 ml, 20%)', 10)
            """,
            // One count per user, day and drink: a later record of the same day replaces it.
            """
            CREATE TABLE drink_counts (
                user_id BIGINT NOT NULL REFERENCES users (id),
                day TEXT NOT NULL,
                drink_id INTEGER NOT NULL REFERENCES drink_kinds (drink_id),
                amount INTEGER NOT NULL,
                PRIMARY KEY (user_id, day, drink_id))
            """,
        ],
        // 4: a name is taken whatever its case or Unicode form; older look-alikes keep their accounts
        [
            "ALTER TABLE users ADD COLUMN name_key TEXT",
            "UPDATE users SET name_key = lower(username)",
            """
            UPDATE users SET name_key = name_key || '#' || CAST(id AS TEXT)
            WHERE id NOT IN (SELECT MIN(id) FROM users GROUP BY name_key)
            """,
            "CREATE UNIQUE INDEX users_by_name_key ON users (name_key)",
        ],
        // 5: Pluvo totals kept beside the entries they count, so a read costs the same at any ledger length
        [
            """
            CREATE TABLE ledger_totals (
                user_id BIGINT PRIMARY KEY REFERENCES users (id),
                earnt BIGINT NOT NULL,
                bought BIGINT NOT NULL,
                spent BIGINT NOT NULL)
            """,
            """
            INSERT INTO ledger_totals (user_id, earnt, bought, spent)
            SELECT user_id,
                SUM(CASE WHEN type = 'Earnt' THEN amount ELSE 0 END),
                SUM(CASE WHEN type = 'Bought' THEN amount ELSE 0 END),
                SUM(CASE WHEN type = 'Spent' THEN amount ELSE 0 END)
            FROM ledger_entries GROUP BY user_id
            """,
        ],
        // 6: films, votes, favourites and the tips and content seeded for this app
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
        // 7: names compared after full case folding; the key is given in code (Migrator), older look-alikes keep theirs
        [
            "ALTER TABLE users ADD COLUMN fold_key TEXT",
            "CREATE UNIQUE INDEX users_by_fold_key ON users (fold_key)",
        ],
        // 8: what a user earned and bought on the latest day they did, to bound it per day
        [
            "ALTER TABLE ledger_totals ADD COLUMN gain_day BIGINT NOT NULL DEFAULT 0",
            "ALTER TABLE ledger_totals ADD COLUMN day_gain BIGINT NOT NULL DEFAULT 0",
        ],
        // 9: the addresses each name logged on from, whose logons never wait behind strangers' guesses
        [
            """
            CREATE TABLE logon_addresses (
                name_key TEXT NOT NULL,
                address TEXT NOT NULL,
                last_at BIGINT NOT NULL,
                PRIMARY KEY (name_key, address))
            """,
        ],
        // 10: drink days and totals, and film scores, kept beside the rows they count
        [
            .. Features.Drinks.DrinkFigures.Migration,
            .. Features.Content.FilmScores.Migration,
            // A user's favourites in the order they are listed, so a page of them is one index range.
            "CREATE INDEX favourites_in_order ON favourites (user_id, created_at, film_url)",
        ],
        // 11: a topic's tips in their order, one index range when a person's tips are chosen
        [
            "CREATE INDEX tips_by_topic ON tips (content_type, id)",
        ],
        // 12: a chart's latest days with their units, one index range without a lookup of each day's row
        [
            "CREATE INDEX drink_days_by_day ON drink_days (user_id, day, unit_tenths)",
        ],
        // 13: a user's feedback of the last day counted in one index range; counters past their use found by age
        [
            "CREATE INDEX feedback_by_user ON feedback (user_id, created_at)",
            "CREATE INDEX attempt_counters_by_window ON attempt_counters (window_start)",
        ],
        // 14: names read in capitals too (МАМА11 as MAMA11), and every fold key given again (Migrator) from the
        // larger table of look-alikes; older look-alikes keep theirs
        [
            "ALTER TABLE users ADD COLUMN capital_key TEXT",
            "CREATE UNIQUE INDEX users_by_capital_key ON users (capital_key)",
        ],
    ];
}
