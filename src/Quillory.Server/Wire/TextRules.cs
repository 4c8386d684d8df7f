using System.Text.Json;
using System.Text.Json.Serialization;
using Quillory.Server.Errors;

namespace Quillory.Server.Wire;

/// <summary>
/// A request text member's own limit. Without it a member is an id, name or key: at most
/// <see cref="TextRules.MaxKeyLength"/> characters and no control characters at all.
/// </summary>
[AttributeUsage(AttributeTargets.Property)]
internal sealed class WireTextAttribute(int maxLength) : Attribute
{
    public int MaxLength { get; } = maxLength;

    /// <summary>Free text may also hold tabs and line feeds.</summary>
    public bool FreeText { get; init; }
}

/// <summary>What every text a request carries must be before any handler or store sees it.</summary>
internal static class TextRules
{
    public const int MaxKeyLength = 128;

    /// <summary>Why the text is refused, or null. Lone surrogates are refused too: no database can store them.</summary>
    public static string? Refusal(ReadOnlySpan<char> text, int maxLength, bool freeText)
    {
        if (text.Length > maxLength)
            return $"must be at most {maxLength} characters";
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsControl(c) && !(freeText && c is '\t' or '\n'))
                return "must not contain control characters";
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                i++;
            else if (char.IsSurrogate(c))
                return "must not contain unpaired surrogates";
        }
        return null;
    }

    public static void Require(ReadOnlySpan<char> text, string member, int maxLength = MaxKeyLength, bool freeText = false)
    {
        if (Refusal(text, maxLength, freeText) is { } why)
            throw new ClientError(StatusCodes.Status400BadRequest, $"{member} {why}");
    }
}

/// <summary>Reads a request text and holds it to its member's rule, so a refused text never becomes a record.</summary>
internal sealed class CheckedTextConverter(string member, int maxLength, bool freeText) : JsonConverter<string>
{
    /// <summary>For texts that are not a record's own member (list items).</summary>
    public static readonly CheckedTextConverter Item = new("a text in the request", TextRules.MaxKeyLength, freeText: false);

    public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String)
            throw new JsonException();
        string text;
        try
        {
            text = reader.GetString()!;
        }
        catch (InvalidOperationException)
        {
            // The body is valid UTF-8 by now, so only an escaped unpaired surrogate gets here.
            throw new ClientError(StatusCodes.Status400BadRequest, $"{member} must not contain unpaired surrogates");
        }
        TextRules.Require(text, member, maxLength, freeText);
        return text;
    }

    public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) => writer.WriteStringValue(value);

    /// <summary>Gives every text member of every request record its checked reader.</summary>
    public static void Attach(System.Text.Json.Serialization.Metadata.JsonTypeInfo type)
    {
        foreach (var property in type.Properties)
        {
            if (property.PropertyType != typeof(string))
                continue;
            var rule = property.AttributeProvider?.GetCustomAttributes(typeof(WireTextAttribute), inherit: true).OfType<WireTextAttribute>().FirstOrDefault();
            property.CustomConverter = new CheckedTextConverter(property.Name, rule?.MaxLength ?? TextRules.MaxKeyLength, rule?.FreeText ?? false);
        }
    }
}
