using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

/// <summary>
/// How cloud records become JSON and back: public fields and properties by their own names, base
/// members first and each type's in declaration order; missing members keep their defaults and
/// members the record does not declare are ignored.
/// </summary>
public static class CloudJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { BaseMembersFirst } },
    };

    /// <summary>The record as JSON; no record at all is the empty object.</summary>
    public static string Serialize(object? record) =>
        record is null ? "{}" : JsonSerializer.Serialize(record, record.GetType(), Options);

    /// <summary>The text as a T; a JSON null is a T with every field at its default.</summary>
    public static T Deserialize<T>(string json) where T : new() =>
        JsonSerializer.Deserialize<T>(json, Options) ?? new T();

    /// <summary>
    /// The text as a T, or false with the reason. Every failure of the read counts, not only a
    /// <see cref="JsonException"/>: converters and record types throw their own (format, overflow, an
    /// unsupported type…). A JSON null is no record either.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "Converters and record types throw more than JsonException; any of it means the text is not readable.")]
    public static bool TryRead<T>(string json, [MaybeNullWhen(false)] out T record, out string error)
    {
        try
        {
            var read = JsonSerializer.Deserialize<T>(json, Options);
            if (read is not null)
            {
                record = read;
                error = "";
                return true;
            }
            error = $"the text is a JSON null, not a {typeof(T).Name}";
        }
        catch (Exception e)
        {
            error = e.Message;
        }
        record = default;
        return false;
    }

    private static void BaseMembersFirst(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
            return;
        foreach (var property in info.Properties)
        {
            if (property.AttributeProvider is MemberInfo member)
                property.Order = (Depth(member.DeclaringType) << 24) | (member.MetadataToken & 0xFFFFFF);
        }
    }

    private static int Depth(Type? type)
    {
        var depth = 0;
        for (var t = type?.BaseType; t is not null; t = t.BaseType)
            depth++;
        return depth;
    }
}
