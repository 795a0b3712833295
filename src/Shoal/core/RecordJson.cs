using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Reef;

namespace Shoal;

/// <summary>
/// The stored JSON form of the game's records (user.txt, state.txt, the text table, the links file), through
/// code generated at build time so that the native build needs no reflection.
/// </summary>
public static class RecordJson
{
    static readonly System.Text.Json.JsonSerializerOptions Compact = PlainJson.Options(RecordJsonContext.Default, indented: false);
    static readonly System.Text.Json.JsonSerializerOptions Indented = PlainJson.Options(RecordJsonContext.Default, indented: true);

    public static string Serialize<T>(T value, bool indented = false) => PlainJson.Serialize(value, Info<T>(indented));

    public static T Deserialize<T>(string text) => PlainJson.Deserialize(text, Info<T>(false));

    public static object Deserialize(Type type, string text) => PlainJson.Deserialize(text, Compact.GetTypeInfo(type));

    public static JsonTypeInfo<T> Info<T>(bool indented = false) => PlainJson.Info<T>(indented ? Indented : Compact);
}

// Fields are the record; a readonly field could not be read back, so it is not part of it.
[JsonSourceGenerationOptions(IncludeFields = true, IgnoreReadOnlyFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(PlayerRecord))]
[JsonSerializable(typeof(CountryList))]
[JsonSerializable(typeof(TextTable))]
[JsonSerializable(typeof(SettingsDialog.Links))]
internal partial class RecordJsonContext : JsonSerializerContext
{
}
