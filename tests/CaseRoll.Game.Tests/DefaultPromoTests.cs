/*
 * Starts a GameServer on a database in a temporary folder, types a shipped promo code into a game
 * connected to it, and checks the coins, the note and the saved record. The expected payout is
 * looked up by slot in the menu's own table, so a change of amount there needs no change here.
 */
using CaseRoll.Server;
using ServerGameSettings = CaseRoll.Server.GameSettings;

namespace CaseRoll.Game.Tests;

/// <summary>A default game: the server inside it is started as the program starts it, with the shipped settings.</summary>
public sealed class DefaultPromoTests
{
    [Fact]
    public async Task A_shipped_promo_code_pays_in_a_default_game_and_no_update_prompt_shows()
    {
        var folder = Directory.CreateTempSubdirectory("caseroll-default-").FullName;
        var shipped = ServerGameSettings.Shipped();
        var (slot, code) = shipped.PromoCodes.First();
        // Single throws unless exactly one menu entry has the shipped code's slot.
        var pays = MainMenu.PromoSlots.Single(s => s.Slot == slot).Coins;
        try
        {
            await using var server = await GameServer.StartAsync(GameServerOptions.ForGame(Path.Combine(folder, "server.db"), "1.0.0"));
            using var game = new GameHarness(server.BaseAddress.ToString().TrimEnd('/')).NamedAs("Lucky");
            Assert.False(game.Shown("noverspan"));
            var coins = game.Store.ReadInt("Coins");

            game.Click("vvestpromo");
            game.Type("inputpromo", code);
            game.Click("sendpromo");
            game.Settle();

            Assert.Equal(coins + pays, game.Store.ReadInt("Coins"));
            Assert.StartsWith("Congratulations!", game.Text("MainMenu.notetxt"));
            Assert.Contains($"\"name\":\"{code}\"", game.Store.ReadText("SaveData"));
        }
        finally
        {
            // By now the game and then the server have been disposed with the try block's scope,
            // so the database is closed before its folder goes.
            Directory.Delete(folder, recursive: true);
        }
    }
}
