using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>Paying the stake, dealing the four pairs, and turning cards.</summary>
public sealed partial class CardController
{
    private static readonly int[] Pairs = { 0, 0, 1, 1, 2, 2, 3, 3 };

    /// <summary>A stake button: takes the stake and deals a new game.</summary>
    public void ministart(int stavk2)
    {
        var panel = MainMenu.mainMenu.chatpan;
        originalCard.Node.SetParent(panel, keepScreenPlace: true, index: 6);
        stavk = stavk2;
        fakeim.Hide();
        if (Wallet.Coins < stavk)
        {
            MainMenu.mainMenu.Notify("You have not enough coins!");
            return;
        }

        foreach (var (stake, seconds) in Stakes)
            if (stake == stavk) timer = seconds;
        Wallet.Debit(stavk);
        SaveLoad.saveload.Saving();
        WriteBalance();
        reward = stavk / 2;

        timergo = true;
        timerEnd = Platform.Device.Now.AddSeconds(timer);
        ShowStakes(false);
        leftblock.Show();

        // The seven copies of the last deal go; the template comes back as the first card.
        foreach (var old in Content.Children.Take(7).ToList()) old.Destroy();
        originalCard.Node.SetParent(Content, keepScreenPlace: true);

        var shuffled = ShuffleArray(Pairs);
        originalCard.Node.Show();
        var offset = Game.Random.Next(0, 147);
        for (var i = 0; i < gridCols; i++)
        {
            for (var j = 0; j < gridRows; j++)
            {
                Card card;
                if (i == 0 && j == 0) card = originalCard;
                else
                {
                    var copy = Copier.Copy(originalCard.Node, Content);
                    copy.Scale = Vec2.One;
                    card = copy.Require<Card>();
                }
                card._id = shuffled[i + 4 * j];
                card.ChangeSprite(card.id + offset < images.Count ? images[card.id + offset] : null);
                card.Node.Position = new Vec2((i * offsetX * BoardUnit + startPos.X) / 1.5f, (j * offsetY * BoardUnit + startPos.Y) / 1.5f);
            }
        }
        foreach (var n in Content.Children) n.Get<Card>()?.Unreveal();

        // A card left face up when the last game ended belongs to no attempt of this one.
        _firstRevealed = _secondRevealed = null;
        _score = 0;
        scoreLabel.Text = "Score: 0";
    }

    /// <summary>A copy of the numbers in random order: each place swaps with itself or a later one.</summary>
    public int[] ShuffleArray(int[] numbers)
    {
        var copy = (int[])numbers.Clone();
        for (var i = 0; i < copy.Length; i++)
        {
            var r = Game.Random.Next(i, copy.Length);
            (copy[i], copy[r]) = (copy[r], copy[i]);
        }
        return copy;
    }

    /// <summary>A card turned face up: the first of an attempt waits for the second, which is then checked.</summary>
    public void CardRevealed(Card card)
    {
        if (_firstRevealed == null) _firstRevealed = card;
        else
        {
            _secondRevealed = card;
            StartRoutine(CheckMatch);
        }
    }

    private async Task CheckMatch()
    {
        var first = _firstRevealed!;
        var second = _secondRevealed!;
        if (first.id != second.id)
        {
            await Wait(0.5);
            first.Unreveal();
            second.Unreveal();
        }
        else
        {
            _score++;
            scoreLabel.Text = "Score: " + MainMenu.Num(_score);
            reward = TimeUpPayout(stavk, _score);
        }
        _firstRevealed = _secondRevealed = null;
    }
}
