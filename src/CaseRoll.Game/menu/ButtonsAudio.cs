/*
 * Plays the interface's sound cues and turns two busy indicators. Each public cue method passes a
 * clip and a source to Cue, which reads the stored switch on every call, so SoundDisable and
 * SoundOn take effect from the next cue. OnStart brings the on and off nodes in line with that
 * switch, then publishes the instance. The two spinners share no state with the cues.
 */
using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>
/// The interface's sound cues: each plays one clip on one of eight sources, all silent while "Sound" is 0
/// except <see cref="SoundOff"/>.
/// </summary>
public sealed class ButtonsAudio : GameBehaviour
{
    public static ButtonsAudio buttonsAudio = null!;

    public Clip? Click, BuySom, OffSound, ErrorSound, coinUp, Contract, clicktabs, rouletteclick, rouletteclick2, winroulet, loseroulet, bet;
    public Node soundonobj = null!, soundoffobj = null!;
    public SoundSource as1 = null!, as2 = null!, as3 = null!, as4 = null!, as5 = null!, as6 = null!, as7 = null!, as8 = null!;

    protected override void OnStart()
    {
        // A store without the key starts with sound on, while a stored 0 is kept.
        if (!Store.Contains(StoreKeys.Sound)) Store.WriteInt(StoreKeys.Sound, 1);
        var sound = Store.ReadInt(StoreKeys.Sound);
        if (sound == 0)
        {
            soundoffobj.Show();
            soundonobj.Hide();
        }
        else if (sound == 1)
        {
            soundoffobj.Hide();
            soundonobj.Show();
        }
        buttonsAudio = Publish(this, () => buttonsAudio = null!);
    }

    public void Sound() => Cue(Click, as1);
    public void SoundLeft() => Cue(clicktabs, as2);
    public void Contractaft() => Cue(Contract, as3);
    /// <summary>
    /// Cues on the same source replace each other's clip, here as4.
    /// </summary>
    public void winrouletka() => Cue(winroulet, as4);
    public void betrouletka() => Cue(bet, as4);
    public void loserouletka() => Cue(loseroulet, as4);
    public void upcoin() => Cue(coinUp, as4, 0.4f);
    public void BuyS() => Cue(BuySom, as5, 0.4f);
    /// <summary>
    /// Skips the switch, so this click is heard whether the stored value is already 0 or not.
    /// </summary>
    public void SoundOff() => Cue(Click, as6, obeysSwitch: false);
    public void SoundError() => Cue(ErrorSound, as7);
    public void Roulette() => Cue(rouletteclick, as8);
    public void Roulette2() => Cue(rouletteclick2, as8);

    public void SoundDisable()
    {
        Store.WriteInt(StoreKeys.Sound, 0);
        soundonobj.Hide();
        soundoffobj.Show();
    }

    public void SoundOn()
    {
        Store.WriteInt(StoreKeys.Sound, 1);
        soundonobj.Show();
        soundoffobj.Hide();
    }

    private void Cue(Clip? clip, SoundSource source, float? volume = null, bool obeysSwitch = true)
    {
        if (obeysSwitch && Store.ReadInt(StoreKeys.Sound) == 0) return;
        if (clip is null) return;
        source.Clip = clip;
        // A null volume leaves the source's current level alone.
        if (volume is { } v) source.Volume = v;
        source.Play();
    }
}

/// <summary>A spinning busy indicator: turns counter-clockwise at <see cref="rotateSpeed"/> degrees a second.</summary>
public sealed class LoadingCircle : Behaviour
{
    public Node rectComponent = null!;
    public float rotateSpeed = 200;

    protected override void OnStart() => rectComponent = Node;

    /// <summary>
    /// Scaling by the frame's time keeps the speed independent of frame rate: at 200, a 0.1 second
    /// frame turns 20 degrees.
    /// </summary>
    protected override void OnFrame() => rectComponent.Rotation += rotateSpeed * DeltaTime;
}

/// <summary>The sign-in spinner: turns by −20 degrees on every frame.</summary>
public sealed class loading : Behaviour
{
    /// <summary>
    /// The step is fixed, so speed follows the frame rate: 18 frames make a full turn.
    /// </summary>
    protected override void OnFrame() => Node.Rotation -= 20;
}
