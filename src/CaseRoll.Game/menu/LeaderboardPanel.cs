using System.Globalization;
using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>The widgets of one row of the leaderboard: place, name and score over a background.</summary>
public sealed class BoardRowView
{
    public Node row = null!;
    public Image back = null!;
    public Label place = null!, name = null!, score = null!;
}

/// <summary>
/// The leaderboard, opened from the profile: the server's three boards as tabs (total experience, cases
/// opened, collection value), the top 100 with the player's own row lit and repeated under the list when
/// it is further down, which server ranks them, and, when the server cannot be reached, the last board
/// seen marked as such. A board is asked for again at most every 10 seconds, and every 10 seconds while
/// it is shown.
/// </summary>
public sealed class LeaderboardPanel : GameBehaviour
{
    /// <summary>The boards in the order of their tabs, by their names in the request.</summary>
    public static readonly string[] Boards = ["rank", "cases", "value"];

    public const double RefreshSeconds = 10;

    public static LeaderboardPanel? leaderboardPanel;

    public Node board = null!;
    public Label server = null!, status = null!, scoreHeader = null!, players = null!, message = null!;
    /// <summary>The rows' container inside the list's scroll view.</summary>
    public Node list = null!;
    /// <summary>The three tabs' buttons with their captions, in the order of <see cref="Boards"/>.</summary>
    public Image[] tabs = new Image[3];
    public Label[] tabCaptions = new Label[3];
    public BoardRowView[] rows = [];
    /// <summary>The player's own row under the list, and what it says when the player is not on the board.</summary>
    public BoardRowView you = null!;
    public Label youNote = null!;

    private readonly Seen[] seen = [new(), new(), new()];

    /// <summary>The tab shown: an index into <see cref="Boards"/>.</summary>
    public int Shown { get; private set; }

    protected override void OnStart()
    {
        leaderboardPanel = Publish(this, () => leaderboardPanel = null);
        board.Hide();
    }

    /// <summary>Opens on the tab shown last, asking the server again unless it answered in the last 10 seconds.</summary>
    public void Open()
    {
        board.Show();
        MainMenu.CloseDropDowns(Scene!);
        Tab(Shown);
    }

    public void Close() => board.Hide();

    /// <summary>A tab's button: shows that board, asked for again when due.</summary>
    public void Tab(int index)
    {
        if (index < 0 || index >= Boards.Length) return;
        Shown = index;
        for (var i = 0; i < tabs.Length; i++)
        {
            tabs[i].Color = i == index ? Theme.Accent : Theme.Panel3;
            tabCaptions[i].Color = i == index ? Theme.Ink : Theme.Text;
            tabCaptions[i].Bold = i == index;
        }
        scoreHeader.Text = Say.Extra(ScoreKey(index));
        Show();
        list.Parent?.Get<ScrollView>()?.ScrollToStart();
        AskIfDue();
    }

    protected override void OnFrame()
    {
        if (board.Active) AskIfDue();
    }

    private void AskIfDue()
    {
        var shown = seen[Shown];
        if (shown.Asking || (shown.AskedAt is { } at && Platform.Clock.Now - at < RefreshSeconds)) return;
        shown.Asking = true;
        shown.AskedAt = Platform.Clock.Now;
        var index = Shown;
        StartRoutine(() => Ask(index));
    }

    private async Task Ask(int index)
    {
        var account = Store.ReadText(StoreKeys.GoogleId);
        var reply = await Game.Server.FetchBoard(Platform.Keys.For(account), ("Id", account), ("By", Boards[index]));
        var shown = seen[index];
        shown.Asking = false;
        var parsed = reply.Failed ? null : BoardReply.Parse(reply.Text);
        // A server that answers but has no such request keeps no leaderboard (turned off, or older than the boards).
        shown.None = reply.Status == 404;
        if (parsed is null)
        {
            Debug.Write(ServerLink.FailureLine + (reply.Error ?? " the leaderboard's reply is not a board"));
            shown.Offline = !shown.None;
        }
        else
        {
            (shown.Board, shown.At, shown.Offline) = (parsed, Platform.WallClock.Now, false);
        }
        if (index == Shown) Show();
    }

    /// <summary>Writes the board last seen for the tab shown into the panel.</summary>
    private void Show()
    {
        var shown = seen[Shown];
        var host = Game.Server.BuiltIn ? Say.Extra("boardThisComputer") : Game.Server.Host;
        server.Text = string.Format(CultureInfo.InvariantCulture, Say.Extra("boardServer"), host);
        var when = shown.At?.ToString("HH:mm:ss", CultureInfo.InvariantCulture) ?? "";
        status.Text = shown.Board is null || shown.None ? "" : string.Format(CultureInfo.InvariantCulture, Say.Extra(shown.Offline ? "boardOffline" : "boardUpdated"), when);
        status.Color = shown.Offline ? Theme.Danger : Theme.Muted;
        var top = (shown.None ? null : shown.Board?.Top) ?? [];
        for (var i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            row.row.Active = i < top.Count;
            if (i < top.Count) Fill(row, top[i], lit: top[i].Mine);
        }
        message.Text = shown.None ? Say.Extra("boardNone")
            : shown.Board is { Top.Count: 0 } ? Say.Extra("boardEmpty")
            : shown.Board is not null ? ""
            : Say.Extra(shown.Offline ? "boardUnreachable" : "boardLoading");
        players.Text = shown.Board is { } b && !shown.None ? string.Format(CultureInfo.InvariantCulture, Say.Extra("boardPlayers"), MainMenu.Num(b.Players)) : "";
        You(shown.None ? null : shown.Board);
    }

    /// <summary>The row under the list: the player's place when it is not among the rows shown, or that the player is not on the board.</summary>
    private void You(BoardReply? reply)
    {
        var outside = reply?.You is { } mine && !reply.Top.Any(row => row.Mine);
        you.row.Active = outside;
        youNote.Node.Active = reply is { You: null };
        youNote.Text = Say.Extra("boardNotOn");
        if (outside) Fill(you, reply!.You! with { Name = OwnName() }, lit: true);
    }

    private void Fill(BoardRowView view, BoardEntry entry, bool lit)
    {
        view.place.Text = MainMenu.Num(entry.Place);
        if (view.name.Node.Get<NameFit>() is { } fit) fit.Show(entry.Name);
        else view.name.Text = entry.Name;
        view.score.Text = MainMenu.Num(entry.Score);
        view.back.Color = lit ? Theme.Accent.WithAlpha(0.28f) : Theme.Panel2;
        view.place.Color = lit ? Theme.Accent : Theme.Muted;
    }

    /// <summary>
    /// The name the board gives the player: the one the profile shows, cut to the board's 32 characters,
    /// or "Player" and the start of the identifier.
    /// </summary>
    private string OwnName()
    {
        var name = MainMenu.mainMenu.PlayerName.Trim();
        if (name.Length == 0)
        {
            var account = Store.ReadText(StoreKeys.GoogleId);
            return "Player " + account[..Math.Min(4, account.Length)];
        }
        var starts = StringInfo.ParseCombiningCharacters(name);
        return starts.Length <= BoardNameLength ? name : name[..starts[BoardNameLength]].TrimEnd();
    }

    /// <summary>The longest name the server's boards show, in characters as drawn.</summary>
    private const int BoardNameLength = 32;

    private static string ScoreKey(int index) => index switch
    {
        0 => "boardScoreRank",
        1 => "boardScoreCases",
        _ => "boardScoreValue",
    };

    /// <summary>What the panel knows of one board.</summary>
    private sealed class Seen
    {
        public BoardReply? Board;
        /// <summary>When the board shown arrived, on the player's clock.</summary>
        public DateTime? At;
        /// <summary>The last request failed: the board shown (if any) is an older one.</summary>
        public bool Offline;
        /// <summary>The server answered that it has no leaderboard.</summary>
        public bool None;
        public bool Asking;
        /// <summary>When the last request went, on the game's clock.</summary>
        public double? AskedAt;
    }
}
