using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace GarageIdle.Game.Data;

/// <summary>
/// Reads table texts into records. Members are matched by exact field name, unknown members are skipped,
/// enumerations are plain integers, and a missing member keeps the field's initial value. A null where a
/// text or an int list is expected reads as "" or an empty list, so no field is ever left without a value.
/// </summary>
public static class TableJson
{
    /// <summary>The tables' options, served by the source-generated <see cref="TableJsonContext"/>: no reflection, so trimmed builds read them too.</summary>
    public static JsonSerializerOptions Options => TableJsonContext.Default.Options;

    /// <summary>Parses a table text; on failure returns false with a one-line reason and leaves <paramref name="value"/> null.</summary>
    public static bool TryParse<T>(string text, out T? value, out string reason) where T : class
    {
        value = null;
        try
        {
            using (var doc = JsonDocument.Parse(text))
            {
                if (doc.RootElement.ValueKind != JsonValueKind.Object)
                {
                    reason = $"expected a JSON object, found {doc.RootElement.ValueKind}";
                    return false;
                }
            }
            value = JsonSerializer.Deserialize(text, TypeInfo<T>());
            if (value == null) { reason = "the text is null"; return false; }
            reason = "";
            return true;
        }
        catch (JsonException e)
        {
            value = null;
            reason = e.Message;
            return false;
        }
    }

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, TypeInfo<T>());

    /// <summary>The generated contract of <typeparamref name="T"/>; a type missing from <see cref="TableJsonContext"/> throws NotSupportedException.</summary>
    private static JsonTypeInfo<T> TypeInfo<T>() => (JsonTypeInfo<T>)Options.GetTypeInfo(typeof(T));

    internal sealed class NullAsEmptyString : JsonConverter<string>
    {
        public override bool HandleNull => true;
        public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType switch
            {
                JsonTokenType.Null => "",
                JsonTokenType.String => reader.GetString() ?? "",
                _ => throw new JsonException($"expected a string, found {reader.TokenType}"),
            };

        public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) => writer.WriteStringValue(value);
    }

    /// <summary>An int field takes any whole number, so 1.0 written by a spreadsheet reads as 1; 1.5 or 1e12 are refused.</summary>
    internal sealed class IntegralInt : JsonConverter<int>
    {
        public override int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => ReadWhole(ref reader);

        public static int ReadWhole(ref Utf8JsonReader reader)
        {
            if (reader.TokenType != JsonTokenType.Number) throw new JsonException($"expected a whole number, found {reader.TokenType}");
            if (reader.TryGetInt32(out int v)) return v;
            if (reader.TryGetDouble(out double d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue) return (int)d;
            throw new JsonException($"expected a whole number in the int range, found {System.Text.Encoding.UTF8.GetString(reader.ValueSpan)}");
        }

        public override void Write(Utf8JsonWriter writer, int value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
    }

    internal sealed class NullAsEmptyIntList : JsonConverter<List<int>>
    {
        public override bool HandleNull => true;
        public override List<int> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var list = new List<int>();
            if (reader.TokenType == JsonTokenType.Null) return list;
            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException($"expected an array of integers, found {reader.TokenType}");
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                list.Add(IntegralInt.ReadWhole(ref reader));
            }
            return list;
        }

        public override void Write(Utf8JsonWriter writer, List<int> value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            foreach (var v in value) writer.WriteNumberValue(v);
            writer.WriteEndArray();
        }
    }
}

/// <summary>
/// The tables' JSON contracts, generated at build time. Every wrapper read through <see cref="TableJson"/> is listed
/// here; the rules are the ones <see cref="TableJson"/> describes. (A wrapper's own name would clash with the name
/// generated for its row list, List&lt;DataX&gt; → ListDataX, hence the "Table" names.)
/// </summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    PropertyNameCaseInsensitive = false,
    NumberHandling = JsonNumberHandling.Strict,
    ReadCommentHandling = JsonCommentHandling.Disallow,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
    Converters = new[] { typeof(TableJson.NullAsEmptyString), typeof(TableJson.NullAsEmptyIntList), typeof(TableJson.IntegralInt) })]
[JsonSerializable(typeof(ListDataUpgrate), TypeInfoPropertyName = "ListDataUpgrateTable")]
[JsonSerializable(typeof(ListDataLevel), TypeInfoPropertyName = "ListDataLevelTable")]
[JsonSerializable(typeof(ListDataUpgradeStation), TypeInfoPropertyName = "ListDataUpgradeStationTable")]
[JsonSerializable(typeof(ListDataUnlockStation), TypeInfoPropertyName = "ListDataUnlockStationTable")]
[JsonSerializable(typeof(ListDataStation), TypeInfoPropertyName = "ListDataStationTable")]
[JsonSerializable(typeof(ListDataCar), TypeInfoPropertyName = "ListDataCarTable")]
[JsonSerializable(typeof(ListDataItemBuff), TypeInfoPropertyName = "ListDataItemBuffTable")]
[JsonSerializable(typeof(ListDataDailyReward), TypeInfoPropertyName = "ListDataDailyRewardTable")]
[JsonSerializable(typeof(ListDataDailyQuest), TypeInfoPropertyName = "ListDataDailyQuestTable")]
[JsonSerializable(typeof(ListDataAchievement), TypeInfoPropertyName = "ListDataAchievementTable")]
[JsonSerializable(typeof(ListDataSectionShop), TypeInfoPropertyName = "ListDataSectionShopTable")]
[JsonSerializable(typeof(ListDataHardCurrency), TypeInfoPropertyName = "ListDataHardCurrencyTable")]
[JsonSerializable(typeof(ListDataInstantMoney), TypeInfoPropertyName = "ListDataInstantMoneyTable")]
[JsonSerializable(typeof(ListDataBooster), TypeInfoPropertyName = "ListDataBoosterTable")]
[JsonSerializable(typeof(DataConfigGame))]
[JsonSerializable(typeof(ConfigIronsouceData))]
public sealed partial class TableJsonContext : JsonSerializerContext;
