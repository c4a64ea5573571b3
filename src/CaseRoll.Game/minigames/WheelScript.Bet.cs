using System.Globalization;

namespace CaseRoll.Game;

/// <summary>The bet field's shortcuts and the three colour buttons.</summary>
public sealed partial class WheelScript
{
    public const int MinBet = 50;
    public const int MaxBet = 500000;

    /// <summary>Keeps a typed bet between 50 and 500000 (or "0" while fewer than 50 coins are left).</summary>
    public void InputCorrect()
    {
        if (balance < MinBet) betinput.Text = "0";
        else if (Field() is { } n)
        {
            if (n < MinBet) betinput.Text = Num(MinBet);
            else if (n >= MaxBet) betinput.Text = Num(MaxBet);
        }
    }

    public void Plus()
    {
        if (balance >= MinBet)
        {
            var text = betinput.Text;
            if (text is "" or "0") betinput.Text = "51";
            else if (text != Num(MaxBet) && Field() is { } n) betinput.Text = Num(n + 1);
        }
        ButtonsAudio.buttonsAudio.Sound();
    }

    public void Minus()
    {
        if (balance <= MinBet) return;
        var text = betinput.Text;
        if (text is "" or "0") betinput.Text = "499999";
        else if (text != Num(MinBet) && Field() is { } n) betinput.Text = Num(n - 1);
        ButtonsAudio.buttonsAudio.Sound();
    }

    public void Minbet()
    {
        if (balance >= MinBet) betinput.Text = Num(MinBet);
    }

    /// <summary>Halves the bet (or offers half the balance, at most 250000, when the field is empty).</summary>
    public void polbet()
    {
        if (balance < MinBet) return;
        if (betinput.Text.Length > 0)
        {
            if (Field() is not { } n) return;
            betinput.Text = n >= 100 ? Num(n / 2) : Num(MinBet);
        }
        else if (balance >= 250000) betinput.Text = "250000";
        else if (balance >= 100) betinput.Text = Num(balance / 2);
        else betinput.Text = Num(MinBet);
    }

    /// <summary>Doubles the bet while the balance covers it; the field's edit check is what caps it, not this.</summary>
    public void x2bet()
    {
        if (balance < MinBet) return;
        var text = betinput.Text;
        if (text is "" or "0")
        {
            if (balance >= 100) betinput.Text = "100";
        }
        else if (Field() is { } n && 2L * n <= balance) betinput.Text = Num(2 * n);
    }

    public void allin()
    {
        if (balance >= MinBet) betinput.Text = Num(Math.Min(balance, MaxBet));
    }

    public void Orangebtn() => Stake(ref isOrange, orangebtntxt);
    public void Blackbtn() => Stake(ref isBlack, blackbtntxt);
    public void Greenbtn() => Stake(ref isGreen, greenbtntxt);

    /// <summary>Places, changes or withdraws the stake on one colour; the stake lives in its label and its flag.</summary>
    private void Stake(ref bool placed, Engine.Label label)
    {
        var field = betinput.Text;
        if (placed)
        {
            if (field.Length > 0 && field != label.Text && field != "0")
            {
                var available = balance + Parse(label.Text);
                var wanted = Field() ?? 0;
                var stake = wanted;
                if (wanted > available)
                {
                    stake = available;
                    betinput.Text = Num(stake);
                }
                label.Text = Num(stake);
                balance = available - stake;
                WriteBalance();
            }
            else
            {
                // The same amount pressed again, a "0" or an empty field: the stake comes back.
                balance += Parse(label.Text);
                label.Text = "0";
                placed = false;
                WriteBalance();
            }
            return;
        }

        if (field.Length == 0)
        {
            label.Text = "0";
            placed = false;
            return;
        }
        if (balance < MinBet) return;
        var amount = Field() ?? 0;
        if (amount > balance)
        {
            amount = balance;
            label.Text = betinput.Text = Num(balance);
        }
        else if (amount == 0) return;
        else label.Text = field;
        balance -= amount;
        WriteBalance();
        placed = true;
    }

    /// <summary>The bet field's number, or null when it holds none.</summary>
    private int? Field() => int.TryParse(betinput.Text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;

    /// <summary>A stake label's amount (labels always hold a number).</summary>
    private static int Parse(string text) => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;

    private static string Num(int n) => MainMenu.Num(n);
}
