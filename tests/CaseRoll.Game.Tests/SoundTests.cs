/*
 * Checks which cues the sound switch silences and how cues share audio sources. Both tests call
 * the cue methods of ButtonsAudio directly inside game.Do and then read the harness's record of
 * clips played and cut off. That record is cleared first, since clicking through the game can add
 * clips of its own.
 */
namespace CaseRoll.Game.Tests;

public sealed class SoundTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture server;

    public SoundTests(ServerFixture server) => this.server = server;

    [Fact]
    public void With_sound_off_every_cue_is_silent_but_the_switch_click()
    {
        using var game = new GameHarness(server.BaseAddress).NamedAs("Quiet");
        var audio = ButtonsAudio.buttonsAudio;
        game.Click("TabSettings");
        Assert.True(game.Shown("soundonobj"));
        game.Click("soundonobj"); // switch sound off
        Assert.Equal(0, game.Store.ReadInt("Sound"));
        Assert.True(game.Shown("soundoffobj"));
        game.Audio.Clear();

        game.Do(() =>
        {
            // Eleven cues are called together, and a single one that skipped the switch would
            // leave an entry in the record.
            audio.Sound(); audio.SoundLeft(); audio.Contractaft(); audio.winrouletka(); audio.betrouletka(); audio.loserouletka();
            audio.upcoin(); audio.BuyS(); audio.SoundError(); audio.Roulette(); audio.Roulette2();
        });
        Assert.Empty(game.Audio.Played);
        // The switch's own click has to be heard even though sound is already off at this point.
        game.Do(() => audio.SoundOff());
        Assert.Equal(("as6", "Click"), (game.Audio.Played.Single().Source, game.Audio.Played.Single().Clip));

        game.Click("soundoffobj"); // and on again
        Assert.Equal(1, game.Store.ReadInt("Sound"));
        Assert.True(game.Shown("soundonobj"));
    }

    [Fact]
    public void Cues_on_one_source_cut_each_other_off_and_cues_on_two_overlap()
    {
        using var game = new GameHarness(server.BaseAddress).NamedAs("Loud");
        var audio = ButtonsAudio.buttonsAudio;
        game.Audio.Clear();
        // The two cues share a source, so the second cuts off the first and only winroulet is
        // listed as cut.
        game.Do(() => { audio.winrouletka(); audio.upcoin(); });
        Assert.Equal(new[] { "winroulet" }, game.Audio.CutOff.Select(p => p.Clip));
        Assert.Equal(0.4f, game.Audio.Played.Last().Volume);

        game.Audio.Clear();
        // These cues play on as1 and as5, so neither stops the other.
        game.Do(() => { audio.Sound(); audio.BuyS(); });
        Assert.Empty(game.Audio.CutOff);
        Assert.Equal(new[] { "as1", "as5" }, game.Audio.Played.Select(p => p.Source));
    }
}
