namespace CaseRoll.Game;

/// <summary>
/// An interface language: the name kept under "Language", the drop-down caption and show-all text that
/// applying it writes, and the two that the caption repair writes (they differ for three languages).
/// </summary>
public sealed record Language(string Stored, string Caption, string ShowAll, string RepairCaption, string RepairShowAll)
{
    public static readonly Language Russian = new("Russian", "Русский", "Показать все", "Русский", "Показать все");
    public static readonly Language English = new("English", "English", "Show All", "English", "Show All");
    public static readonly Language Chinese = new("Chinese", "中国", "显示全部", "中国", "显示全部");
    public static readonly Language Korean = new("Korean", "한국어", "모두 보이기", "한국어", "모두 보이기");
    public static readonly Language Japanese = new("Japanese", "日本語", "すべて表示", "日本語", "すべて表示");
    public static readonly Language German = new("German", "Deutsch", "Alles zeigen", "Deutsch", "Alles zeigen");
    public static readonly Language French = new("French", "Le français", "Montrer tout", "Le français", "Montrer tout");
    public static readonly Language Portuguese = new("Portuguese", "Português", "Mostrar tudo", "Português", "Mostrar tudo");
    public static readonly Language Spanish = new("Spanish", "Espanhol", "Mostrar todo", "Español", "Mostrar todo");
    public static readonly Language Arabic = new("Arabic", "عربى", "عرض الكل", "عربي", "اعرض الكل");
    public static readonly Language Turkish = new("Turkish", "Türk", "Hepsini Göster ↓", "Türk", "Tümünü Göster");

    /// <summary>The eleven languages, in the order of the language drop-down.</summary>
    public static readonly IReadOnlyList<Language> All = new[]
    {
        Russian, English, Chinese, Korean, Japanese, German, French, Portuguese, Spanish, Arabic, Turkish,
    };

    /// <summary>The language of a stored name (compared exactly), or null.</summary>
    public static Language? Named(string? stored) => All.FirstOrDefault(l => l.Stored == stored);

    /// <summary>The language a system language selects: its own, or English for any other.</summary>
    public static Language ForSystem(string systemLanguage) => Named(systemLanguage) ?? English;
}
