using System.Text.Json.Serialization;

namespace CaseRoll.Game;

/// <summary>
/// The readers of the content files, generated when the game is built: the start reads them without first
/// working out their shapes at run time (that took longer than the reading).
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(ClientSettings))]
[JsonSerializable(typeof(List<Knifes>))]
[JsonSerializable(typeof(GameContent.CasesFile))]
[JsonSerializable(typeof(LanguageFile))]
internal sealed partial class ContentJson : JsonSerializerContext;
