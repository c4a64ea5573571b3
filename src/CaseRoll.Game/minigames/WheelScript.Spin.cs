using System.Globalization;
using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>The three colours a sector of the wheel can have.</summary>
public enum RouletteColour { Orange, Black, Green }

/// <summary>The spin, its slow-down, the payout and the cashback offer.</summary>
public sealed partial class WheelScript
{
    /// <summary>The last whole degree of each sector, going round from 0, with its colour.</summary>
    private static readonly (int Last, RouletteColour Colour)[] Sectors =
    {
        (28, RouletteColour.Orange), (55, RouletteColour.Black), (83, RouletteColour.Orange), (110, RouletteColour.Black),
        (138, RouletteColour.Orange), (166, RouletteColour.Black), (193, RouletteColour.Green), (221, RouletteColour.Orange),
        (249, RouletteColour.Black), (276, RouletteColour.Orange), (304, RouletteColour.Black), (331, RouletteColour.Orange),
        (359, RouletteColour.Black),
    };

    /// <summary>A rotation read as whole degrees 0 to 359: 359.6 rounds to 360, which is 0 again.</summary>
    public static int Degrees(float rotation)
    {
        var d = rotation % 360f;
        if (d < 0) d += 360f;
        var whole = (int)MathF.Round(d, MidpointRounding.ToEven);
        return whole == 360 ? 0 : whole;
    }

    public static RouletteColour Sector(int degrees)
    {
        foreach (var (last, colour) in Sectors)
            if (degrees <= last) return colour;
        return RouletteColour.Black;
    }

    public static int Multiplier(RouletteColour colour) => colour == RouletteColour.Green ? 14 : 2;

    /// <summary>A gross win less its tenth, in single precision, to whole coins (halves to even).</summary>
    public static int Payout(int totalplus, out float exact)
    {
        float plus = totalplus;
        exact = plus + plus * -0.1f;
        return (int)MathF.Round(exact, MidpointRounding.ToEven);
    }

    /// <summary>The cashback on a spin's total stake: 15 % up to 10000, 10 % up to 100000, 5 % above.</summary>
    public static int Cashback(int total)
    {
        var rate = total <= 10000 ? 0.15f : total <= 100000 ? 0.1f : 0.05f;
        return (int)MathF.Round(total * rate, MidpointRounding.ToEven);
    }

    public void Spin()
    {
        speed = Game.Random.Next(250, 600);
        isSpin = true;
        if (balance >= 0)
        {
            // The stakes leave the stored coins here: what the panel shows unstaked is what stays.
            Wallet.Set(balance);
            SaveLoad.saveload.Saving();
        }
        leftblock.Show();
        contentblock.Show();
        spinbut.Hide();
    }

    /// <summary>Takes a degree off the speed each frame; at 0 the wheel has stopped and the spin is settled.</summary>
    public void Stop()
    {
        speed -= 1;
        if (speed > 0) return;
        leftblock.Hide();
        contentblock.Hide();
        speed = 0;
        var final = Degrees(roulette.Rotation);
        Debug.Write("final " + final);
        Settle(Sector(final));
    }

    private void Settle(RouletteColour won)
    {
        goparent(won switch { RouletteColour.Orange => orangehistory, RouletteColour.Black => blackhistory, _ => greenhistory });
        var stakes = new[] { (RouletteColour.Orange, isOrange, orangebtntxt), (RouletteColour.Black, isBlack, blackbtntxt), (RouletteColour.Green, isGreen, greenbtntxt) };
        totalplus = 0;
        totalminus = 0;
        foreach (var (colour, placed, label) in stakes)
        {
            if (!placed) continue;
            if (colour == won) totalplus = Parse(label.Text) * Multiplier(colour);
            totalminus += Parse(label.Text);
        }
        var paid = Payout(totalplus, out var c);
        Debug.Write("MINUS " + totalminus);
        Debug.Write("PLUS " + c.ToString(CultureInfo.InvariantCulture));

        Wallet.Credit(paid);
        var total = Store.ReadInt(StoreKeys.Roulette) + paid;
        Store.WriteInt(StoreKeys.Roulette, total);
        MainMenu.mainMenu.roulettetxt.Text = total >= 0 ? Num(total) : "0";
        SaveLoad.saveload.Saving();

        var net = paid - totalminus;
        if (c > totalminus) Result("WIN", WinColor, "+" + Num(net), win: true);
        else if (c < totalminus) Result("LOSE", LoseColor, Num(net), win: false);
        else Result("DRAW", Neutral, Num(net), win: true);

        if (MainMenu.mainMenu.readyvid)
        {
            rewardbut.Show();
            rewardcash = Cashback(Parse(orangebtntxt.Text) + Parse(blackbtntxt.Text) + Parse(greenbtntxt.Text));
            rewardtext.Text = "Watch video Cashback " + Num(rewardcash);
        }
        else rewardbut.Hide();

        totalplus = totalminus = 0;
        balance = Wallet.Coins;
        WriteBalance();
        isSpin = false;
        spinbut.Show();
        isOrange = isBlack = isGreen = false;
        orangebtntxt.Text = blackbtntxt.Text = greenbtntxt.Text = betinput.Text = "0";
    }

    private void Result(string word, Rgba colour, string amount, bool win)
    {
        winlose.Text = word;
        winlose.Color = resulttext.Color = colour;
        resulttext.Text = amount;
        if (win) ButtonsAudio.buttonsAudio.winrouletka();
        else ButtonsAudio.buttonsAudio.loserouletka();
    }

    /// <summary>Adds a mark of the winning colour to the history strip, which keeps the last five.</summary>
    public void goparent(Node template)
    {
        var mark = Copier.Copy(template, rollhistory);
        mark.Scale = Vec2.One;
        mark.Show();
        if (rollhistory.Children.Count > 5) rollhistory.Children[0].Destroy();
    }

    /// <summary>The pointer wears the colour of the sector under it, outlined so that black stays visible.</summary>
    private void PointAt(RouletteColour colour)
    {
        Pointerimg.Color = colour switch { RouletteColour.Orange => orange, RouletteColour.Black => black, _ => green };
        pointerout.Color = colour == RouletteColour.Black ? orange : black;
    }

    /// <summary>Asks for the video that pays the cashback.</summary>
    public void rewardvidbut()
    {
        MainMenu.mainMenu.RewardVideo(VideoOffer.NoCase);
        rewardbut.Hide();
        rewvid = true;
    }
}
