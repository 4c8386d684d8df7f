/*
 * Parses JSON text and copies it recursively, object by object and array by array, so the result
 * outlives the parsed document.
 */
using System.Text.Json;

namespace Quillory.Sdk.Social;

/// <summary>Turns a JSON answer into plain dictionaries, lists, texts, doubles and booleans.</summary>
internal static class GraphJson
{
    public static Dictionary<string, object?> ParseObject(string text)
    {
        using var document = JsonDocument.Parse(text);
        // An array or bare value at the root gives an empty dictionary; malformed text throws
        // JsonException.
        return document.RootElement.ValueKind == JsonValueKind.Object
            ? ToDictionary(document.RootElement)
            : new Dictionary<string, object?>(StringComparer.Ordinal);
    }

    private static Dictionary<string, object?> ToDictionary(JsonElement element)
    {
        var members = new Dictionary<string, object?>(StringComparer.Ordinal);
        // A repeated name keeps its last value, where Add would throw.
        foreach (var property in element.EnumerateObject())
            members[property.Name] = ToValue(property.Value);
        return members;
    }

    /// <summary>
    /// ToList copies before the document is disposed; doubles round integers above 2^53, so
    /// 9007199254740993 becomes 9007199254740992.
    /// </summary>
    private static object? ToValue(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object => ToDictionary(element),
        JsonValueKind.Array => element.EnumerateArray().Select(ToValue).ToList(),
        JsonValueKind.String => element.GetString(),
        JsonValueKind.Number => element.GetDouble(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };
}
