using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>The settings tab: the sound switch, the language drop-down, links and the policy.</summary>
internal static class SettingsBuilder
{
    public static void Build(SceneParts b)
    {
        var menu = b.Menu;
        var labels = b.Labels;
        var audio = b.Audio;
        var panel = menu.settingspan;
        var card = Ui.Panel(panel, "SettingsCard", 20, 20, 700, 420, Theme.Panel);

        // Sound: two faces of one switch; the face shown says which state is on.
        labels.sound = Ui.Text(card, "sound", 30, 30, 240, 56, "", 26);
        audio.soundonobj = SwitchFace(b, card, "soundonobj", lit: true, out labels.On, out labels.Off);
        b.Clicky(audio.soundonobj.Require<Button>()).Clicked.Add(audio, a => a.SoundDisable());
        audio.soundoffobj = SwitchFace(b, card, "soundoffobj", lit: false, out labels.On2, out labels.Off2);
        audio.soundoffobj.Require<Button>().Clicked.Add(audio, a => a.SoundOn());
        audio.soundoffobj.Require<Button>().Clicked.Add(audio, a => a.SoundOff());

        // Language.
        labels.language = Ui.Text(card, "language", 30, 110, 240, 56, "", 26);
        var (drop, caption) = Ui.DropDown(card, "LanguageDropdown", 300, 112, 370, 52, Language.All.Select(l => l.Caption));
        drop.CaptionFollowsChoice = false;
        labels.dropcur = caption;
        labels.languageDropdown = drop;
        var apply = new Action<LokalizationManager>[]
        {
            l => l.Russian(), l => l.English(), l => l.Chinese(), l => l.Korean(), l => l.Japanese(), l => l.German(),
            l => l.French(), l => l.Portuguese(), l => l.Spanish(), l => l.Arabic(), l => l.Turkish(),
        };
        drop.Changed.Add(labels, (l, index) => apply[index](l));

        var like = Ui.Button(card, "likebutton", 30, 200, 640, 56, "", ButtonStyle.Accent, 22);
        labels.like = like.Caption;
        b.Clicky(like.Button).Clicked.Add(menu, m => m.Like());
        var other = Ui.Button(card, "anothergamebutton", 30, 270, 640, 56, "", ButtonStyle.Plain, 22);
        labels.anothergame = other.Caption;
        b.Clicky(other.Button).Clicked.Add(menu, m => m.AnotherGames());
        var policy = Ui.Button(card, "policybutton", 30, 340, 640, 56, "", ButtonStyle.Quiet, 22);
        b.Extra(policy.Caption, "policyOpen");
        b.Clicky(policy.Button).Clicked.Add(menu, m => m.PolicyOn());

        // The player's identifier, second place; and the maker's pages.
        var side = Ui.Panel(panel, "AccountCard", 740, 20, 400, 420, Theme.Panel);
        b.Extra(Ui.Text(side, "IdCaption", 24, 24, 352, 40, "", 22, Theme.Muted), "playerId");
        (menu.myidbut2, menu.myid2, menu.myidinput2) = ProfileBuilder.IdentifierPlace(b, side, "2", 24, 70, 352);
        var facebook = Ui.Button(side, "facebookbutton", 24, 250, 352, 56, "Facebook", ButtonStyle.Plain, 22);
        b.Clicky(facebook.Button).Clicked.Add(menu, m => m.Facebook());
        var insta = Ui.Button(side, "instabutton", 24, 320, 352, 56, "Instagram", ButtonStyle.Plain, 22);
        b.Clicky(insta.Button).Clicked.Add(menu, m => m.Insta());
    }

    /// <summary>A pill showing "ON" and "OFF", the live state lit.</summary>
    private static Node SwitchFace(SceneParts b, Node card, string name, bool lit, out Label on, out Label off)
    {
        var face = Ui.Box(card, name, 300, 34, 240, 48);
        face.Add(new Image { Color = Theme.Ink, Corner = 24 });
        face.Add(new Button());
        var knob = Ui.Panel(face, "Knob", lit ? 4 : 120, 4, 116, 40, lit ? Theme.Good : Theme.Panel3, 20);
        knob.Require<Image>().BlocksPointer = false;
        on = Ui.Text(face, "On", 4, 4, 116, 40, "ON", 20, lit ? Theme.Ink : Theme.Muted, TextAlign.Center, bold: lit);
        off = Ui.Text(face, "Off", 120, 4, 116, 40, "OFF", 20, lit ? Theme.Muted : Theme.Text, TextAlign.Center, bold: !lit);
        return face;
    }
}
