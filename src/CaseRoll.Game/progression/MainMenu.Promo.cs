namespace CaseRoll.Game;

/// <summary>Promo codes: the player's entry is compared with the server's fifteen slots, tried in a fixed order.</summary>
public sealed partial class MainMenu
{
    /// <summary>The slots in the order they are tried, with the coins each pays.</summary>
    public static readonly (string Slot, int Coins)[] PromoSlots =
    {
        ("4", 2500), ("5", 2500), ("9", 5000), ("10", 5000), ("14", 10000), ("15", 10000), ("19", 10000), ("20", 10000),
        ("24", 20000), ("015", 15000), ("115", 15000), ("125", 15000), ("135", 15000), ("145", 15000), ("25", 30000),
    };

    /// <summary>The enter-code button: shows the entry field and the send button.</summary>
    public void ShowInput()
    {
        inputpromooj.Show();
        sendpromo.Show();
    }

    /// <summary>The send button: asks the slots one after another until one matches.</summary>
    public void SendPromoCode() => StartRoutine(() => GetCode(0));

    private async Task GetCode(int link)
    {
        var (slot, coins) = PromoSlots[link];
        progbar.Show();
        sendpromo.Hide();
        vvestpromo.Hide();
        var reply = await Game.Server.Post(ServerLink.Promo, ("Promo", slot), ("Idpromo", "1"));
        if (reply.Failed)
        {
            Debug.Write(ServerLink.FailureLine + reply.Error);
            // The chain ends here; the entry comes back so the player can try again.
            PromoIdle();
            return;
        }
        // A slot without a code answers the empty text, which is no code at all.
        if (reply.Text.Length > 0 && inputpromo.Text == reply.Text)
        {
            CheckPromo(coins, reply.Text);
            return;
        }
        if (link + 1 < PromoSlots.Length)
        {
            StartRoutine(() => GetCode(link + 1));
            return;
        }
        PromoIdle();
        Notify(Say.Pick("promoNotFound"));
    }

    /// <summary>Pays a matched code unless the player has used it before.</summary>
    public void CheckPromo(int money, string fromserver)
    {
        var used = false;
        foreach (var entry in promo)
        {
            if (entry.name != fromserver) continue;
            used = true;
            Notify(Say.Pick("promoUsed"));
            PromoIdle();
        }
        if (used) return;
        Store.WriteInt("Coins", Store.ReadInt("Coins") + money);
        moneytxt.Text = Num(Store.ReadInt("Coins"));
        promo.Add(new promolist(fromserver, 1));
        SaveLoad.saveload.Saving();
        PromoIdle();
        Notify(Say.Pick("promoSuccess") + Num(money));
    }

    private void PromoIdle()
    {
        progbar.Hide();
        inputpromooj.Hide();
        vvestpromo.Show();
    }
}
