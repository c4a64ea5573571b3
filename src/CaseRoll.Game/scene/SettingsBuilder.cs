/*
 * Builds the controls of the settings tab as two cards side by side and ties each one to the
 * component that acts on it. Build makes the sound switch, the language list and the links itself,
 * and leaves the volume, fullscreen and quick open rows to Desktop, which creates a
 * DesktopSettings component for them. Captions created empty are either stored in a field of
 * b.Labels or registered through b.Extra under a text key. The panel, the canvas and the audio
 * component are taken from b, so they must be there before Build runs.
 */
using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>
/// The settings tab: the sound switch, the volume, fullscreen and quick open (kept in the settings file), the
/// language drop-down, links and the policy.
/// </summary>
internal static class SettingsBuilder
{
    public static void Build(SceneParts b)
    {
        var menu = b.Menu;
        var labels = b.Labels;
        var audio = b.Audio;
        var panel = menu.settingspan;
        var card = Ui.Panel(panel, "SettingsCard", 20, 20, 700, CardH, Theme.Panel);

        // Sound: two faces of one switch; the face shown says which state is on.
        labels.sound = Ui.Text(card, "sound", 30, 24, 240, 56, "", 26);
        // Both sound faces are built at the same spot, 300 by 34, so one covers the other, and
        // each carries its own button and its own pair of labels.
        audio.soundonobj = SwitchFace(b, card, "soundonobj", lit: true, out labels.On, out labels.Off);
        b.Clicky(audio.soundonobj.Require<Button>()).Clicked.Add(audio, a => a.SoundDisable());
        audio.soundoffobj = SwitchFace(b, card, "soundoffobj", lit: false, out labels.On2, out labels.Off2);
        audio.soundoffobj.Require<Button>().Clicked.Add(audio, a => a.SoundOn());
        audio.soundoffobj.Require<Button>().Clicked.Add(audio, a => a.SoundOff());

        // Desktop draws into the gap left here: its captions start at 92, 160 and 228, steps of 68
        // that run on to the language row at 296. Another row needs everything from 296 down
        // moved.
        Desktop(b, card);

        // Language.
        labels.language = Ui.Text(card, "language", 30, 296, 240, 56, "", 26);
        var (drop, caption) = Ui.DropDown(card, "LanguageDropdown", 300, 298, 370, 52, Language.All.Select(l => l.Caption));
        // Choosing an entry does not rewrite the caption; that label goes to labels.dropcur
        // instead.
        drop.CaptionFollowsChoice = false;
        labels.dropcur = caption;
        labels.languageDropdown = drop;
        // One action per entry of Language.All, matched by position alone. Choosing the fourth
        // entry gives index 3 and calls Korean(). A language added to or moved in Language.All
        // needs the same change here, or the choice applies the wrong language or runs past the
        // end of the array.
        var apply = new Action<LokalizationManager>[]
        {
            l => l.Russian(), l => l.English(), l => l.Chinese(), l => l.Korean(), l => l.Japanese(), l => l.German(),
            l => l.French(), l => l.Portuguese(), l => l.Spanish(), l => l.Arabic(), l => l.Turkish(),
        };
        drop.Changed.Add(labels, (l, index) => apply[index](l));

        var like = Ui.Button(card, "likebutton", 30, 376, 640, 56, "", ButtonStyle.Accent, 22);
        labels.like = like.Caption;
        b.Clicky(like.Button).Clicked.Add(menu, m => m.Like());
        var other = Ui.Button(card, "anothergamebutton", 30, 446, 640, 56, "", ButtonStyle.Plain, 22);
        labels.anothergame = other.Caption;
        b.Clicky(other.Button).Clicked.Add(menu, m => m.AnotherGames());
        var policy = Ui.Button(card, "policybutton", 30, 516, 640, 56, "", ButtonStyle.Quiet, 22);
        b.Extra(policy.Caption, "policyOpen");
        b.Clicky(policy.Button).Clicked.Add(menu, m => m.PolicyOn());

        // The player's identifier, second place; and the maker's pages.
        var side = Ui.Panel(panel, "AccountCard", 740, 20, 400, CardH, Theme.Panel);
        b.Extra(Ui.Text(side, "IdCaption", 24, 24, 352, 40, "", 22, Theme.Muted), "playerId");
        (menu.myidbut2, menu.myid2, menu.myidinput2) = ProfileBuilder.IdentifierPlace(b, side, "2", 24, 70, 352);
        // The page buttons are placed from the card's foot: with CardH at 596 they start at 426
        // and 496, so they move along when the height changes.
        var facebook = Ui.Button(side, "facebookbutton", 24, CardH - 170, 352, 56, "Facebook", ButtonStyle.Plain, 22);
        b.Clicky(facebook.Button).Clicked.Add(menu, m => m.Facebook());
        var insta = Ui.Button(side, "instabutton", 24, CardH - 100, 352, 56, "Instagram", ButtonStyle.Plain, 22);
        b.Clicky(insta.Button).Clicked.Add(menu, m => m.Insta());
    }

    /// <summary>
    /// Shared by both cards so that their feet line up. The lowest button of the left card ends at
    /// 516 + 56 = 572, which leaves 24 below it.
    /// </summary>
    private const float CardH = 596;

    /// <summary>The rows of what the settings file keeps: the volume slider, fullscreen and quick open.</summary>
    private static void Desktop(SceneParts b, Node card)
    {
        var desk = b.Canvas.Add(new DesktopSettings());
        Caption(b, card, "VolumeCaption", 92, "volume");
        var slider = Ui.Box(card, "volume", 300, 92, 290, 56);
        // The box draws nothing itself. Track, fill and knob all give up the pointer, so a press
        // on them is left to this clear image and the slider on the same node.
        slider.Add(new Image { Color = Rgba.Clear });
        Ui.Panel(slider, "Track", 0, 22, 290, 12, Theme.Ink, 6).Require<Image>().BlocksPointer = false;
        var fill = Ui.Panel(slider, "Fill", 0, 22, 290, 12, Theme.Accent, 6);
        fill.Require<Image>().BlocksPointer = false;
        // The knob is 28 wide, so at 276 its middle is at 290, the track's right end. That matches
        // the "100%" text below as the look before any value is set.
        var knob = Ui.Panel(slider, "Knob", 276, 14, 28, 28, Theme.Text, 14);
        knob.Require<Image>().BlocksPointer = false;
        desk.volume = slider.Add(new Slider { Min = 0, Max = 100, Step = PlayerSettings.VolumeStep, Fill = fill, Knob = knob });
        desk.volume.Changed.Add(desk, (d, v) => d.Volume(v));
        desk.volumetxt = Ui.Text(card, "volumetxt", 604, 92, 80, 56, "100%", 22, Theme.Text, TextAlign.Right, bold: true);
        desk.volumetxt.Wrap = false;

        Caption(b, card, "FullscreenCaption", 160, "fullscreen");
        // The switch is 48 high against the caption's 56, so it starts 4 lower and both share the
        // middle line at 188.
        desk.fullscreen = Switch(b, card, "fullscreen", 164);
        b.Clicky(desk.fullscreen.Node.Require<Button>()).Clicked.Add(desk, d => d.Fullscreen());
        Caption(b, card, "QuickOpenCaption", 228, "quickOpen");
        desk.quickopen = Switch(b, card, "quickopen", 232);
        b.Clicky(desk.quickopen.Node.Require<Button>()).Clicked.Add(desk, d => d.QuickOpen());
    }

    private static void Caption(SceneParts b, Node card, string name, float y, string key)
    {
        // The label ends at 290, just short of the controls at 300. With wrapping off, a long
        // translation has to shrink to stay on its one line.
        var label = b.Extra(Ui.Text(card, name, 30, y, 260, 56, "", 26), key);
        label.Wrap = false;
        label.Shrink = true;
    }

    /// <summary>A switch of one face: the knob slides to the lit side, whose word is bold.</summary>
    private static Toggle Switch(SceneParts b, Node card, string name, float y)
    {
        var face = Ui.Box(card, name, 300, y, 240, 48);
        face.Add(new Image { Color = Theme.Ink, Corner = 24 });
        face.Add(new Button());
        // Starts in the off look: knob on the right, "off" bold. The two resting places, 4 and
        // 120, are passed to the Toggle below and must match the x of the two words, or the knob
        // stops beside its word.
        var knob = Ui.Panel(face, "Knob", 120, 4, 116, 40, Theme.Panel3, 20);
        knob.Require<Image>().BlocksPointer = false;
        var on = b.Extra(Ui.Text(face, name + "On", 4, 4, 116, 40, "", 20, Theme.Muted, TextAlign.Center), "@On");
        var off = b.Extra(Ui.Text(face, name + "Off", 120, 4, 116, 40, "", 20, Theme.Text, TextAlign.Center, bold: true), "@Off");
        return face.Add(new Toggle { knob = knob, knobImage = knob.Require<Image>(), on = on, off = off, knobLeft = 4, knobRight = 120 });
    }

    /// <summary>A pill showing "ON" and "OFF", the live state lit.</summary>
    private static Node SwitchFace(SceneParts b, Node card, string name, bool lit, out Label on, out Label off)
    {
        var face = Ui.Box(card, name, 300, 34, 240, 48);
        face.Add(new Image { Color = Theme.Ink, Corner = 24 });
        face.Add(new Button());
        // The look is fixed when the face is built: lit puts a Theme.Good knob at 4 under "ON",
        // unlit a Theme.Panel3 knob at 120 under "OFF". Nothing slides here, unlike in Switch.
        var knob = Ui.Panel(face, "Knob", lit ? 4 : 120, 4, 116, 40, lit ? Theme.Good : Theme.Panel3, 20);
        knob.Require<Image>().BlocksPointer = false;
        on = Ui.Text(face, "On", 4, 4, 116, 40, "ON", 20, lit ? Theme.Ink : Theme.Muted, TextAlign.Center, bold: lit);
        off = Ui.Text(face, "Off", 120, 4, 116, 40, "OFF", 20, lit ? Theme.Muted : Theme.Text, TextAlign.Center, bold: !lit);
        return face;
    }
}
