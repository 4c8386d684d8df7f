using System.Text.Json;

/// <summary>
/// Reads a JSON object into a record one member at a time, with the cloud records' rules, so a member of
/// the wrong shape keeps the record's default and the other members still apply. A bad value nested
/// inside a member costs that whole member.
/// </summary>
public static class MemberwiseJson
{
    /// <summary>
    /// The record, with <paramref name="badMember"/> told the name of each member left at its default and
    /// why. Text that is not a JSON object throws, as a whole-record read does.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "Converters and record types throw more than JsonException; any of it is a bad member.")]
    public static T Read<T>(string json, Action<string, string> badMember) where T : class, new()
    {
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new JsonException($"the text is a JSON {root.ValueKind}, not an object");
        var properties = CloudJson.Options.GetTypeInfo(typeof(T)).Properties;
        var record = new T();
        foreach (var member in root.EnumerateObject())
        {
            var property = properties.FirstOrDefault(p => p.Name == member.Name);
            if (property?.Set is not { } set)
                continue;
            try
            {
                set(record, member.Value.Deserialize(property.PropertyType, CloudJson.Options));
            }
            catch (Exception e)
            {
                // Converters and record types throw more than JsonException; any of it is a bad member.
                badMember(member.Name, e.Message);
            }
        }
        return record;
    }
}
