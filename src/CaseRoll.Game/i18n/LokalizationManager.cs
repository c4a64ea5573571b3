using System.Reflection;
using CaseRoll.Engine;

namespace CaseRoll.Game;

/// <summary>
/// Writes every fixed label of the menu in the chosen language, keeps the three drop-down captions from
/// staying empty, and chooses the language at start from the system language.
/// </summary>
public sealed partial class LokalizationManager : GameBehaviour
{
    public static LokalizationManager lokalizationManager = null!;

    private static readonly FieldInfo[] LabelFields = typeof(LokalizationManager)
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(f => f.FieldType == typeof(Label) || f.FieldType == typeof(List<Label>))
        .ToArray();

    /// <summary>
    /// Texts of the scene outside the label tables (tab names and the like), with their text keys;
    /// a key "@name" repeats the label "name" in a second place.
    /// </summary>
    public List<(Label Label, string Key)> extraLabels = new();

    /// <summary>Scene texts with a number in them, such as a stake's "30 s".</summary>
    public List<(Label Label, string Key, int Number)> numberLabels = new();

    /// <summary>The text fields' placeholders ("Item name", "Promo code"), with their text keys.</summary>
    public List<(TextField Field, string Key)> placeholders = new();

    /// <summary>The language drop-down.</summary>
    public Dropdown languageDropdown = null!;

    public void Russian() => Apply(Language.Russian);
    public void English() => Apply(Language.English);
    public void Chinese() => Apply(Language.Chinese);
    public void Korean() => Apply(Language.Korean);
    public void Japanese() => Apply(Language.Japanese);
    public void German() => Apply(Language.German);
    public void French() => Apply(Language.French);
    public void Portuguese() => Apply(Language.Portuguese);
    public void Spanish() => Apply(Language.Spanish);
    public void Arabic() => Apply(Language.Arabic);
    public void Turkish() => Apply(Language.Turkish);

    /// <summary>Writes the not-enough-coins message into the notice text (the caller shows it).</summary>
    public void cshoose() => MainMenu.mainMenu.notetxt.Text = Say.Pick("notEnoughCoins");

    protected override void OnStart()
    {
        lokalizationManager = Publish(this, () => lokalizationManager = null!);
        if (Store.Contains(StoreKeys.Language))
        {
            if (Language.Named(Store.ReadText(StoreKeys.Language)) is { } stored) Apply(stored);
            return;
        }
        Apply(Language.ForSystem(Platform.Device.SystemLanguage));
    }

    protected override void OnFrame()
    {
        if (dropcur.Text.Length > 0 && dropdlabel1.Text.Length > 0 && dropdlabel2.Text.Length > 0) return;
        var language = Store.Contains(StoreKeys.Language) ? Language.Named(Store.ReadText(StoreKeys.Language)) : Language.ForSystem(Platform.Device.SystemLanguage);
        if (language is null) return;
        dropcur.Text = language.RepairCaption;
        dropdlabel1.Text = language.RepairShowAll;
        dropdlabel2.Text = language.RepairShowAll;
    }

    private void Apply(Language language)
    {
        var file = Game.Content.Texts.Of(language.Stored);
        if (file != null)
        {
            foreach (var f in LabelFields)
            {
                if (f.FieldType == typeof(Label))
                {
                    // A label the scene never made is a fault of the scene: say so rather than skip it.
                    if (f.GetValue(this) is not Label label) Debug.Error($"label {f.Name} is not in the scene");
                    else if (file.Label(f.Name) is { } text) label.Text = text;
                }
                else if (f.GetValue(this) is List<Label> labels)
                {
                    if (f.Name == nameof(dayweek))
                    {
                        var days = file.LabelList(f.Name) ?? Array.Empty<string>();
                        for (var i = 0; i < Math.Min(7, labels.Count) && i < days.Count; i++) labels[i].Text = days[i];
                    }
                    else if (file.Label(f.Name) is { } each)
                    {
                        foreach (var l in labels) l.Text = each;
                    }
                }
            }
            SceneTexts(language.Stored);
        }
        dropcur.Text = language.Caption;
        dropdlabel1.Text = dropdlabel2.Text = showall1.Text = showall2.Text = language.ShowAll;
        Store.WriteText(StoreKeys.Language, language.Stored);
        ServiceTexts(language.Stored);
        MainMenu.CloseDropDowns(Scene!);
    }

    /// <summary>How many of the scene's own texts there are so far (a panel built later adds its own after these).</summary>
    public (int Extra, int Numbers, int Placeholders) TextsSoFar => (extraLabels.Count, numberLabels.Count, placeholders.Count);

    /// <summary>Puts the player's language into the scene's own texts added since <paramref name="from"/> (a panel built after the rest).</summary>
    public void ShowTexts((int Extra, int Numbers, int Placeholders) from)
    {
        var language = Store.Contains(StoreKeys.Language) ? Language.Named(Store.ReadText(StoreKeys.Language)) : Language.ForSystem(Platform.Device.SystemLanguage);
        if (language != null && Game.Content.Texts.Of(language.Stored) != null) SceneTexts(language.Stored, from);
    }

    private void SceneTexts(string stored, (int Extra, int Numbers, int Placeholders) from = default)
    {
        foreach (var (label, key) in extraLabels.Skip(from.Extra))
            label.Text = Game.Content.Texts.SceneText(stored, key) ?? label.Text;
        foreach (var (label, key, number) in numberLabels.Skip(from.Numbers))
            label.Text = WithNumber(Game.Content.Texts.Extra(stored, key), number);
        foreach (var (field, key) in placeholders.Skip(from.Placeholders))
            field.Placeholder = Game.Content.Texts.Extra(stored, key);
    }

    /// <summary>A scene text with its "{0}" replaced by a number in plain digits.</summary>
    public static string WithNumber(string text, int number) => text.Replace("{0}", MainMenu.Num(number));

    /// <summary>The in-game video speaks the player's language too.</summary>
    private void ServiceTexts(string language)
    {
        var t = Game.Content.Texts;
        if (Platform.Video is InGameVideo video)
        {
            video.Title = t.Extra(language, "videoTitle");
            video.RewardIn = t.Extra(language, "videoReward");
            video.CloseText = t.Extra(language, "videoSkip");
        }
    }
}
