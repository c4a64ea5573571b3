namespace CaseRoll.Server.Leaderboard;

/// <summary>
/// The statements that keep and read the boards, the same text for SQLite and PostgreSQL. Each write of
/// a record also writes its figures (<see cref="BoardFigures"/>) and the rules' verdict in the same row.
/// </summary>
internal static class BoardSql
{
    /// <summary>The board's columns, added to the accounts table; times are milliseconds since 1970 (UTC).</summary>
    public static readonly (string Name, string Sqlite, string Postgres)[] Columns =
    [
        ("board_name", "TEXT NOT NULL DEFAULT ''", "text NOT NULL DEFAULT ''"),
        ("rank_score", "INTEGER NOT NULL DEFAULT 0", "bigint NOT NULL DEFAULT 0"),
        ("rank_since", "INTEGER NOT NULL DEFAULT 0", "bigint NOT NULL DEFAULT 0"),
        ("cases_score", "INTEGER NOT NULL DEFAULT 0", "bigint NOT NULL DEFAULT 0"),
        ("cases_since", "INTEGER NOT NULL DEFAULT 0", "bigint NOT NULL DEFAULT 0"),
        ("value_score", "INTEGER NOT NULL DEFAULT 0", "bigint NOT NULL DEFAULT 0"),
        ("value_since", "INTEGER NOT NULL DEFAULT 0", "bigint NOT NULL DEFAULT 0"),
        // When the last record was accepted; null before the first.
        ("board_at", "INTEGER", "bigint"),
        ("board_state", $"INTEGER NOT NULL DEFAULT {BoardState.NoRecord}", $"smallint NOT NULL DEFAULT {BoardState.NoRecord}"),
        // What the rules said of the latest record (a Verdict).
        ("board_check", "INTEGER NOT NULL DEFAULT 0", "smallint NOT NULL DEFAULT 0"),
    ];

    /// <summary>
    /// One index per board over the ranked accounts only, in the board's order (the identifier, the last
    /// tie-break, left out: a smaller index is fewer pages written per upload), and one over the accounts
    /// still without figures.
    /// </summary>
    public static readonly string Indexes = string.Join("\n", Boards.All.Select(board =>
        $"CREATE INDEX IF NOT EXISTS board_{board.Name()} ON accounts ({board.Column()} DESC, {board.Name()}_since) WHERE board_state = {BoardState.Listed};"))
        + $"\nCREATE INDEX IF NOT EXISTS board_unfigured ON accounts (id) WHERE board_state = {BoardState.NoRecord};";

    /// <summary>The parameters the board statements take besides the account's own, and whether each is a text.</summary>
    public static readonly (string Name, bool Text)[] Parameters =
        [("@name", true), ("@rank", false), ("@cases", false), ("@value", false), ("@stamp", false), ("@at", false), ("@state", false)];

    /// <summary>
    /// A board parameter's value for a write: its figures, the time it was accepted (as board_at only
    /// when it carries a record), and the state an account it creates starts in.
    /// </summary>
    public static object Parameter(string name, ReadOnlyMemory<byte> save, (BoardFigures Figures, long At)? board)
    {
        var (figures, at) = board ?? throw new InvalidOperationException($"a board statement was sent without figures ({name})");
        return name switch
        {
            "@name" => figures.Name,
            "@rank" => figures.Rank,
            "@cases" => figures.Cases,
            "@value" => figures.Value,
            "@stamp" => at,
            "@at" => save.Length > 0 ? at : DBNull.Value,
            "@state" => save.Length > 0 ? BoardState.Listed : BoardState.NoRecord,
            _ => throw new ArgumentException($"unknown board parameter {name}", nameof(name)),
        };
    }

    private const string FigureColumns = "board_name, rank_score, rank_since, cases_score, cases_since, value_score, value_since, board_at, board_state, board_check";

    private const string FigureValues = "@name, @rank, @stamp, @cases, @stamp, @value, @stamp, @at, @state, 0";

    public static readonly string Register = $"""
        INSERT INTO accounts (id, save, coins, key_hash, key_used, created_ms, {FigureColumns}) VALUES (@id, @save, 0, @hash, false, @now, {FigureValues})
        ON CONFLICT (id) DO NOTHING
        """;

    /// <summary>
    /// What the rules say of an upload against the account's last record: 1 its cases went down, 2 its
    /// total experience went down, 3 its cases grew faster than 8 a second; 0 when it is fine, or is
    /// the first record, or the account is off the boards already. <paramref name="sent"/> names the
    /// upload's own value of a column (the inserted row's, or the statement's parameter).
    /// </summary>
    private static string Verdict(Func<string, string> sent) => $"""
        CASE WHEN accounts.board_state <> {BoardState.Listed} OR accounts.board_at IS NULL THEN 0
             WHEN {sent("cases_score")} < accounts.cases_score THEN 1
             WHEN {sent("rank_score")} < accounts.rank_score THEN 2
             WHEN ({sent("cases_score")} - accounts.cases_score) * 1000 > 8 * ({sent("board_at")} - accounts.board_at) THEN 3
             ELSE 0 END
        """;

    /// <summary>The figures of an upload, with each board's time kept while its score stays the same.</summary>
    private static string UploadFigures(Func<string, string> sent) => $"""
        board_name = {sent("board_name")},
            rank_since = CASE WHEN accounts.rank_score = {sent("rank_score")} AND accounts.board_at IS NOT NULL THEN accounts.rank_since ELSE {sent("rank_since")} END,
            cases_since = CASE WHEN accounts.cases_score = {sent("cases_score")} AND accounts.board_at IS NOT NULL THEN accounts.cases_since ELSE {sent("cases_since")} END,
            value_since = CASE WHEN accounts.value_score = {sent("value_score")} AND accounts.board_at IS NOT NULL THEN accounts.value_since ELSE {sent("value_since")} END,
            rank_score = {sent("rank_score")}, cases_score = {sent("cases_score")}, value_score = {sent("value_score")},
            board_check = {Verdict(sent)},
            board_state = CASE WHEN ({Verdict(sent)}) <> 0 THEN {BoardState.KeptOff}
                               WHEN accounts.board_state = {BoardState.NoRecord} THEN {sent("board_state")}
                               ELSE accounts.board_state END,
            board_at = {sent("board_at")}
        """;

    /// <summary>The statement's parameter for each figure column.</summary>
    private static string Sent(string column) => column switch
    {
        "board_name" => "@name",
        "rank_score" => "@rank",
        "cases_score" => "@cases",
        "value_score" => "@value",
        "rank_since" or "cases_since" or "value_since" => "@stamp",
        "board_at" => "@at",
        "board_state" => "@state",
        _ => throw new ArgumentException($"no parameter for {column}", nameof(column)),
    };

    /// <summary>
    /// An upload checked against the key: an existing account, written only when it has no key or the presented
    /// hash is its own. Returns the verdict. (PostgreSQL's; SQLite writes only what moved, <see cref="UploadMoved"/>.)
    /// </summary>
    public static readonly string UploadChecked = $"""
        UPDATE accounts SET save = @save, coins = @coins, key_used = key_hash IS NOT NULL,
            {UploadFigures(Sent)}
        WHERE id = @id AND (key_hash IS NULL OR key_hash = @hash)
        RETURNING board_check
        """;

    /// <summary>
    /// What SQLite's checked upload reads first: whether the key opens the account, and its last figures.
    /// SQLite rewrites every index whose columns an UPDATE names, changed or not, so the upload that follows names
    /// only the boards whose figures moved (<see cref="UploadMoved"/>).
    /// </summary>
    public const string LastFigures = """
        SELECT key_hash IS NULL OR key_hash = @hash, rank_score, cases_score, value_score, board_state, board_at IS NULL, coalesce(board_at, 0)
        FROM accounts WHERE id = @id
        """;

    /// <summary>The rules' verdict (as the statements' own <c>Verdict</c> works it out) from an account's last figures and an upload's.</summary>
    public static int Verdict(int state, long? lastAt, long lastRank, long lastCases, BoardFigures sent, long? at) =>
        state != BoardState.Listed || lastAt is null ? 0
        : sent.Cases < lastCases ? 1
        : sent.Rank < lastRank ? 2
        : at is { } now && (sent.Cases - lastCases) * 1000 > 8 * (now - lastAt.Value) ? 3
        : 0;

    /// <summary>
    /// A checked upload that writes the record and only what moved: the boards whose score changed (or that get
    /// their first record's time), and the state when it changed; the verdict as worked out already.
    /// </summary>
    public static string UploadMoved(bool rank, bool cases, bool value, int? state, int verdict)
    {
        var set = new List<string> { "save = @save, coins = @coins, key_used = key_hash IS NOT NULL, board_name = @name", $"board_check = {verdict}", "board_at = @at" };
        if (rank) set.Add("rank_score = @rank, rank_since = @stamp");
        if (cases) set.Add("cases_score = @cases, cases_since = @stamp");
        if (value) set.Add("value_score = @value, value_since = @stamp");
        if (state is { } s) set.Add($"board_state = {s}");
        return $"UPDATE accounts SET {string.Join(", ", set)} WHERE id = @id AND (key_hash IS NULL OR key_hash = @hash)";
    }

    /// <summary>An upload on a server that checks no keys. Returns the verdict.</summary>
    public static readonly string UploadUnchecked = $"""
        INSERT INTO accounts (id, save, coins, key_hash, key_used, {FigureColumns}) VALUES (@id, @save, @coins, NULL, false, {FigureValues})
        ON CONFLICT (id) DO UPDATE SET save = excluded.save, coins = excluded.coins,
            {UploadFigures(column => "excluded." + column)}
        RETURNING board_check
        """;

    public static readonly string Hide = $"UPDATE accounts SET board_state = {BoardState.Hidden} WHERE id = @id";

    /// <summary>Back on the boards, whatever kept the account off; one without a record waits for its first.</summary>
    public static readonly string Unhide = $"""
        UPDATE accounts SET board_state = CASE WHEN board_at IS NULL THEN {BoardState.NoRecord} ELSE {BoardState.Listed} END, board_check = 0
        WHERE id = @id
        """;

    /// <summary>What a board request needs of the asking account.</summary>
    public const string Player = "SELECT key_hash, key_used, board_state, rank_score, cases_score, value_score FROM accounts WHERE id = @id";

    /// <summary>What board requests need of several asking accounts at once.</summary>
    public const string Players = "SELECT id, key_hash, key_used, board_state, rank_score, cases_score, value_score FROM accounts WHERE id = ANY(@ids)";

    /// <summary>The board's first rows, in its order: score, then who reached it first.</summary>
    public static string Top(Board board) =>
        $"SELECT id, board_name, {board.Column()} FROM accounts WHERE board_state = {BoardState.Listed} ORDER BY {board.Column()} DESC, {board.Name()}_since, id LIMIT @limit";

    /// <summary>How many ranked accounts hold each score, highest first: enough to place any score.</summary>
    public static string Ladder(Board board) =>
        $"SELECT {board.Column()}, count(*) FROM accounts WHERE board_state = {BoardState.Listed} GROUP BY {board.Column()} ORDER BY {board.Column()} DESC";

    /// <summary>Records stored before the boards, whose figures are still to be worked out.</summary>
    public static readonly string Unfigured = $"SELECT id, save FROM accounts WHERE board_state = {BoardState.NoRecord} AND save <> '' AND id > @after ORDER BY id LIMIT 500";

    public static readonly string Figure = $"""
        UPDATE accounts SET board_name = @name, rank_score = @rank, rank_since = @stamp, cases_score = @cases, cases_since = @stamp,
            value_score = @value, value_since = @stamp, board_at = @stamp, board_state = {BoardState.Listed}
        WHERE id = @id AND board_state = {BoardState.NoRecord}
        """;
}
