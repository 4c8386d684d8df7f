/*
 * Converts between stored entries and the bytes of the settings file, keeping no state of its own.
 * Write emits the version and then each entry through WriteValue; Read checks the outer structure
 * and passes each element to ReadEntry, which must accept exactly the kind names and value forms
 * that WriteValue produces. FileKeyValueStore reacts to an InvalidDataException by moving the file
 * aside and starting empty.
 */
using System.Globalization;
using System.Text.Json;

namespace Quillory.Engine.Storage;

/// <summary>The settings file's JSON form: a version and a list of typed entries.</summary>
/// <remarks>
/// <code>{"version":1,"entries":[{"key":"DayStreak","kind":"int","value":3}, ...]}</code>
/// Floats that JSON numbers cannot hold (NaN, infinities) are written as the texts "NaN", "Infinity", "-Infinity".
/// </remarks>
internal static class SettingsDocument
{
    /// <summary>
    /// Read accepts this number alone, so raising it without also handling the old one makes
    /// existing settings files unreadable.
    /// </summary>
    public const int Version = 1;

    public static byte[] Write(IEnumerable<KeyValuePair<string, StoredValue>> entries)
    {
        using var buffer = new MemoryStream();
        // The writer buffers its output; this inner using disposes it, and so flushes it, before
        // ToArray copies the stream.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", Version);
            writer.WriteStartArray("entries");
            foreach (var (key, stored) in entries)
            {
                writer.WriteStartObject();
                writer.WriteString("key", key);
                WriteValue(writer, stored);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Reads a whole document; anything short of a complete, well-formed one is an <see cref="InvalidDataException"/>.</summary>
    public static Dictionary<string, StoredValue> Read(ReadOnlyMemory<byte> bytes)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes);
        }
        catch (JsonException ex)
        {
            // Rethrown as the type FileKeyValueStore catches; an empty or cut-off file arrives
            // here.
            throw new InvalidDataException($"not valid JSON ({ex.Message})", ex);
        }

        using (document)
        {
            var root = document.RootElement;
            // Checked first because TryGetProperty throws on an element that is not an object.
            if (root.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("the document is not a JSON object");
            if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out var number))
                throw new InvalidDataException("no version number");
            if (number != Version)
                throw new InvalidDataException($"unknown version {number}");
            if (!root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException("no entries list");

            var entries = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
            foreach (var entry in list.EnumerateArray())
            {
                var (key, stored) = ReadEntry(entry);
                // A repeated key does not fail the read: the last entry wins.
                entries[key] = stored;
            }
            return entries;
        }
    }

    private static void WriteValue(Utf8JsonWriter writer, StoredValue stored)
    {
        // The kind is written beside the value because the number alone is ambiguous: float 3 is
        // written as 3, just like int 3. The invariant culture keeps non-finite texts the same on
        // every machine, and TryParseNonFinite matches them exactly.
        switch (stored.Kind)
        {
            case StoredKind.Int:
                writer.WriteString("kind", "int");
                writer.WriteNumber("value", stored.Int);
                break;
            case StoredKind.Float:
                writer.WriteString("kind", "float");
                if (float.IsFinite(stored.Float))
                    writer.WriteNumber("value", stored.Float);
                else
                    writer.WriteString("value", stored.Float.ToString(CultureInfo.InvariantCulture));
                break;
            default:
                writer.WriteString("kind", "string");
                writer.WriteString("value", stored.String);
                break;
        }
    }

    private static (string Key, StoredValue Value) ReadEntry(JsonElement entry)
    {
        // The order matters: each check guards the next, and value is assigned only once all of
        // them pass.
        if (entry.ValueKind != JsonValueKind.Object
            || !entry.TryGetProperty("key", out var keyElement) || keyElement.ValueKind != JsonValueKind.String
            || !entry.TryGetProperty("kind", out var kindElement) || kindElement.ValueKind != JsonValueKind.String
            || !entry.TryGetProperty("value", out var value))
        {
            throw new InvalidDataException("an entry without key, kind and value");
        }

        var key = keyElement.GetString()!;
        // A kind whose value does not fit falls through to null, and the throw below then rejects
        // the whole document, not just this entry. For example, kind "int" with 3.5 fails
        // TryGetInt32, and kind "float" with the text "1.5" fails TryParseNonFinite.
        StoredValue? stored = kindElement.GetString() switch
        {
            "int" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i) => StoredValue.Of(i),
            "float" when value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var f) => StoredValue.Of(f),
            "float" when value.ValueKind == JsonValueKind.String && TryParseNonFinite(value.GetString(), out var f) => StoredValue.Of(f),
            "string" when value.ValueKind == JsonValueKind.String => StoredValue.Of(value.GetString()!),
            _ => null,
        };
        return stored is { } ok ? (key, ok) : throw new InvalidDataException($"entry '{key}' has a bad kind or value");
    }

    private static bool TryParseNonFinite(string? text, out float value)
    {
        // Unknown or null text maps to 0, which is finite, so the test below returns false for it.
        value = text switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => 0f,
        };
        return !float.IsFinite(value);
    }
}
