using System.Globalization;

namespace CaseRoll.Game;

public sealed partial class MainMenu
{
    /// <summary>Writes the player's name into the name field and the two name texts.</summary>
    public void NameCheck()
    {
        string name;
        if (!Store.Contains(StoreKeys.AnotherName) && !Store.Contains(StoreKeys.Username))
        {
            IF.Text = "Player";
            return;
        }
        if (Store.Contains(StoreKeys.AnotherName) && Store.ReadText(StoreKeys.AnotherName).Length > 0) name = Store.ReadText(StoreKeys.AnotherName);
        else if (Store.Contains(StoreKeys.Username) && Store.ReadText(StoreKeys.AnotherName).Length == 0) name = Store.ReadText(StoreKeys.Username);
        else return;
        IF.Text = name;
        ShowName(name);
    }

    /// <summary>The player's whole name, as the two name texts were last given it.</summary>
    public string PlayerName => playername.Node.Get<NameFit>()?.Name ?? playername.Text;

    private void ShowName(string name)
    {
        foreach (var label in new[] { playername, playername2 })
        {
            if (label.Node.Get<NameFit>() is { } fit) fit.Show(name);
            else label.Text = name;
        }
    }

    /// <summary>Refreshes the profile figures.</summary>
    public void UpdateProfile()
    {
        NameCheck();
        var roulette = Store.ReadInt(StoreKeys.Roulette);
        roulettetxt.Text = roulette >= 0 ? Num(roulette) : "0";
        moneytxt.Text = MoneyCount.Text = Num(Wallet.Coins);
        CaseCount.Text = Num(Store.ReadInt(StoreKeys.CaseCount));
        WeapCount.Text = Num(Store.ReadInt(StoreKeys.WeapCount));
    }

    /// <summary>Stores the name field's text as the player's chosen name and shows it.</summary>
    public void ChangeName()
    {
        Store.WriteText(StoreKeys.AnotherName, IF.Text);
        var stored = Store.ReadText(StoreKeys.AnotherName);
        IF.Text = stored;
        ShowName(stored);
    }

    /// <summary>Shows the player's identifier in its four places, ready to be selected and copied.</summary>
    public void Copy()
    {
        var id = Store.ReadText(StoreKeys.GoogleId);
        foreach (var field in new[] { myidinput, myidinput2, myidinput3, myidinput4 }) field.Text = id;
        foreach (var button in new[] { myidbut, myidbut2, myidbut3, myidbut4 }) button.Hide();
        foreach (var holder in new[] { myid, myid2, myid3, myid4 }) holder.Show();
    }

    public void ShowMedal()
    {
        medalpan.Show();
        blockimage.Show();
    }

    public void CloseMedal()
    {
        medalpan.Hide();
        blockimage.Hide();
    }

    public void ShowDaily()
    {
        blockimage.Show();
        dailypan.Show();
    }

    public void CloseDaily()
    {
        dailypan.Hide();
        blockimage.Hide();
    }

    public static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Num(long value) => value.ToString(CultureInfo.InvariantCulture);
}
