namespace CaseRoll.Game;

/// <summary>Promo codes: the player's entry is compared with the server's fifteen slots, tried in a fixed order.</summary>
public sealed class PromoEntry : Feature<MainMenu>
{
    /// <summary>The slots in the order they are tried, with the coins each pays.</summary>
    public static readonly (string Slot, int Coins)[] Slots =
    {
        ("4", 2500), ("5", 2500), ("9", 5000), ("10", 5000), ("14", 10000), ("15", 10000), ("19", 10000), ("20", 10000),
        ("24", 20000), ("015", 15000), ("115", 15000), ("125", 15000), ("135", 15000), ("145", 15000), ("25", 30000),
    };

    public PromoEntry(MainMenu menu) : base(menu) { }

    /// <summary>The codes this player has used (kept in the save record).</summary>
    public List<promolist> Used { get; set; } = new();

    /// <summary>The enter-code button: shows the entry field and the send button.</summary>
    public void ShowInput()
    {
        Owner.inputpromooj.Show();
        Owner.sendpromo.Show();
    }

    /// <summary>The send button: asks the slots one after another until one matches.</summary>
    public void Send() => StartRoutine(() => Ask(0));

    private async Task Ask(int link)
    {
        var menu = Owner;
        var (slot, coins) = Slots[link];
        menu.progbar.Show();
        menu.sendpromo.Hide();
        menu.vvestpromo.Hide();
        var reply = await Game.Server.Post(ServerLink.Promo, ("Promo", slot), ("Idpromo", "1"));
        if (reply.Failed)
        {
            Debug.Write(ServerLink.FailureLine + reply.Error);
            // The chain ends here; the entry comes back so the player can try again.
            Idle();
            return;
        }
        // A slot without a code answers the empty text, which is no code at all.
        if (reply.Text.Length > 0 && menu.inputpromo.Text == reply.Text)
        {
            Check(coins, reply.Text);
            return;
        }
        if (link + 1 < Slots.Length)
        {
            StartRoutine(() => Ask(link + 1));
            return;
        }
        Idle();
        menu.Notify(Say.Pick("promoNotFound"));
    }

    /// <summary>Pays a matched code unless the player has used it before.</summary>
    public void Check(int money, string fromserver)
    {
        var menu = Owner;
        var used = false;
        foreach (var entry in Used)
        {
            if (entry.name != fromserver) continue;
            used = true;
            menu.Notify(Say.Pick("promoUsed"));
            Idle();
        }
        if (used) return;
        Wallet.Credit(money);
        menu.moneytxt.Text = MainMenu.Num(Wallet.Coins);
        Used.Add(new promolist(fromserver, 1));
        SaveLoad.saveload.Saving();
        Idle();
        menu.Notify(Say.Pick("promoSuccess") + MainMenu.Num(money));
    }

    private void Idle()
    {
        Owner.progbar.Hide();
        Owner.inputpromooj.Hide();
        Owner.vvestpromo.Show();
    }
}
