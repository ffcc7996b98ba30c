namespace Pebblerush.BackendService.Service.Storage;

/// <summary>The tables, versioned with the file's user_version so an older file is migrated step by step on open.</summary>
internal static class Schema
{
    private static readonly string[] s_steps =
    [
        // 1: the first schema.
        """
        CREATE TABLE players (
            id TEXT PRIMARY KEY,
            display_name TEXT COLLATE NOCASE UNIQUE,
            created_at TEXT NOT NULL);
        CREATE TABLE devices (
            device_id TEXT PRIMARY KEY,
            player_id TEXT NOT NULL REFERENCES players(id),
            device_model TEXT,
            operating_system TEXT);
        CREATE TABLE sessions (
            player_id TEXT PRIMARY KEY REFERENCES players(id),
            ticket_hash TEXT NOT NULL UNIQUE,
            expires_at TEXT NOT NULL);
        CREATE TABLE realtime_tokens (
            player_id TEXT PRIMARY KEY REFERENCES players(id),
            token_hash TEXT NOT NULL,
            expires_at TEXT NOT NULL);
        CREATE TABLE title_data (
            key TEXT PRIMARY KEY,
            value TEXT NOT NULL);
        CREATE TABLE player_data (
            player_id TEXT NOT NULL REFERENCES players(id),
            key TEXT NOT NULL,
            value TEXT NOT NULL,
            updated_at TEXT NOT NULL,
            PRIMARY KEY (player_id, key));
        CREATE TABLE items (
            instance_id TEXT PRIMARY KEY,
            player_id TEXT NOT NULL REFERENCES players(id),
            item_id TEXT NOT NULL,
            item_class TEXT,
            catalog_version TEXT,
            custom_data TEXT,
            seq INTEGER NOT NULL,
            UNIQUE (player_id, item_id));
        CREATE TABLE currencies (
            player_id TEXT NOT NULL REFERENCES players(id),
            code TEXT NOT NULL,
            balance INTEGER NOT NULL CHECK (balance >= 0),
            PRIMARY KEY (player_id, code));
        CREATE TABLE statistics (
            player_id TEXT NOT NULL REFERENCES players(id),
            name TEXT NOT NULL,
            version INTEGER NOT NULL,
            value INTEGER NOT NULL,
            PRIMARY KEY (player_id, name, version));
        CREATE INDEX statistics_board ON statistics (name, version, value DESC, player_id);
        CREATE TABLE friends (
            player_id TEXT NOT NULL REFERENCES players(id),
            friend_id TEXT NOT NULL REFERENCES players(id),
            tags TEXT NOT NULL,
            seq INTEGER NOT NULL,
            PRIMARY KEY (player_id, friend_id));
        CREATE TABLE events (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            player_id TEXT NOT NULL,
            name TEXT NOT NULL,
            body TEXT,
            recorded_at TEXT NOT NULL);
        CREATE TABLE catalog (
            version TEXT NOT NULL,
            item_id TEXT NOT NULL,
            position INTEGER NOT NULL,
            body TEXT NOT NULL,
            PRIMARY KEY (version, item_id));
        CREATE TABLE content (
            key TEXT PRIMARY KEY,
            size INTEGER NOT NULL,
            published_at TEXT NOT NULL);
        """,

        // 2: settlement tickets, one per player: the player's latest match and, once settled, the answer given.
        """
        CREATE TABLE match_tickets (
            player_id TEXT PRIMARY KEY REFERENCES players(id),
            match_id TEXT NOT NULL,
            room TEXT NOT NULL,
            mode INTEGER NOT NULL,
            roster TEXT NOT NULL,
            opened_at TEXT NOT NULL,
            settlement TEXT);
        """,

        // 3: the answers of changing calls by session and request id, and the ledger of every currency change. A
        // file from before the ledger gets one opening entry per balance, so a balance is always its ledger's sum.
        """
        CREATE TABLE replies (
            session_hash TEXT NOT NULL,
            request_id INTEGER NOT NULL,
            fingerprint TEXT NOT NULL,
            reply TEXT NOT NULL,
            PRIMARY KEY (session_hash, request_id));
        CREATE TABLE ledger (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            player_id TEXT NOT NULL REFERENCES players(id),
            code TEXT NOT NULL,
            amount INTEGER NOT NULL,
            reason TEXT NOT NULL,
            recorded_at TEXT NOT NULL);
        CREATE INDEX ledger_player ON ledger (player_id, code);
        INSERT INTO ledger (player_id, code, amount, reason, recorded_at) SELECT player_id, code, balance, 'opening', '' FROM currencies;
        """,

        // 4: matches as the room server started them (every seat, the master, the earliest end in ticks) and the
        // views of the match its players reported, until one view is agreed.
        """
        CREATE TABLE matches (
            match_id TEXT PRIMARY KEY,
            mode INTEGER NOT NULL,
            seats TEXT NOT NULL,
            master TEXT,
            ends_at INTEGER NOT NULL,
            length_ends_at INTEGER NOT NULL,
            deadline INTEGER,
            agreed TEXT,
            differing INTEGER NOT NULL DEFAULT 0);
        CREATE INDEX matches_waiting ON matches (deadline) WHERE agreed IS NULL;
        CREATE TABLE match_views (
            match_id TEXT NOT NULL,
            player_id TEXT NOT NULL,
            call TEXT NOT NULL,
            view TEXT NOT NULL,
            statistics TEXT NOT NULL,
            seq INTEGER NOT NULL,
            PRIMARY KEY (match_id, player_id));
        """,

        // 5: the requests whose answer waits for their match, so the answer is kept under each once it is decided.
        """
        CREATE TABLE match_requests (
            match_id TEXT NOT NULL,
            player_id TEXT NOT NULL,
            session_hash TEXT NOT NULL,
            request_id INTEGER NOT NULL,
            fingerprint TEXT NOT NULL,
            PRIMARY KEY (session_hash, request_id));
        CREATE INDEX match_requests_player ON match_requests (match_id, player_id);
        """,

        // 6: whether each player has left its match's room, and when a match's first view came and its last human
        // left, so a match that ends early is decided once its players are gone; and how a decided match pays.
        """
        ALTER TABLE match_tickets ADD COLUMN left_room INTEGER NOT NULL DEFAULT 0;
        ALTER TABLE matches ADD COLUMN first_view_at INTEGER;
        ALTER TABLE matches ADD COLUMN left_at INTEGER;
        ALTER TABLE matches ADD COLUMN disputed INTEGER NOT NULL DEFAULT 0;
        ALTER TABLE matches ADD COLUMN stakes_only INTEGER NOT NULL DEFAULT 0;
        """,

        // 7: whether a match pays beyond the stakes back: one shorter than a paid match's floor pays nothing more. A
        // match opened before the flag pays as it did.
        """
        ALTER TABLE matches ADD COLUMN pays INTEGER NOT NULL DEFAULT 1;
        """,

        // 8: a ticket per player and match, so a player's earlier match is still settled for it once decided while
        // only its latest takes reports; when each player left its match's room; when each match started on the
        // service's clock and whether its room told when play began. A ticket marked as left before the times came
        // is taken as having stayed to its match's end.
        """
        CREATE TABLE match_tickets_by_match (
            player_id TEXT NOT NULL REFERENCES players(id),
            match_id TEXT NOT NULL,
            room TEXT NOT NULL,
            mode INTEGER NOT NULL,
            roster TEXT NOT NULL,
            opened_at TEXT NOT NULL,
            settlement TEXT,
            left_at INTEGER,
            seq INTEGER NOT NULL,
            PRIMARY KEY (player_id, match_id));
        INSERT INTO match_tickets_by_match (player_id, match_id, room, mode, roster, opened_at, settlement, left_at, seq)
            SELECT player_id, match_id, room, mode, roster, opened_at, settlement,
                CASE WHEN left_room = 0 THEN NULL ELSE (SELECT length_ends_at FROM matches WHERE matches.match_id = match_tickets.match_id) END, rowid
            FROM match_tickets;
        DROP TABLE match_tickets;
        ALTER TABLE match_tickets_by_match RENAME TO match_tickets;
        CREATE INDEX match_tickets_match ON match_tickets (match_id);
        CREATE INDEX match_tickets_room ON match_tickets (room, seq);
        ALTER TABLE matches ADD COLUMN started_at INTEGER;
        ALTER TABLE matches ADD COLUMN play_started INTEGER NOT NULL DEFAULT 0;
        """,

        // 9: whether the match's room tells when play starts, so a match whose play never started is known as unplayed.
        """
        ALTER TABLE matches ADD COLUMN awaits_start INTEGER NOT NULL DEFAULT 0;
        """,
    ];

    /// <summary>The schema version this build writes.</summary>
    public static int Version => s_steps.Length;

    public static void Migrate(Database database)
    {
        var current = (int)(database.Integer("PRAGMA user_version") ?? 0);
        if (current > Version)
        {
            throw new InvalidOperationException("The backend data file was written by a newer build (schema " + current.ToString(System.Globalization.CultureInfo.InvariantCulture) + ").");
        }

        for (var step = current; step < Version; step++)
        {
            database.Begin();
            database.Execute(s_steps[step]);
            database.Execute("PRAGMA user_version = " + (step + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            database.Commit();
        }
    }
}
