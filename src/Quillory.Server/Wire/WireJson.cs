using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using System.Text.Unicode;
using Quillory.Server.Errors;

namespace Quillory.Server.Wire;

/// <summary>The JSON rules of the wire: member names are the record's field names, matched exactly.</summary>
internal static class WireJson
{
    public static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.General)
    {
        PropertyNameCaseInsensitive = false,
        AllowTrailingCommas = false,
        ReadCommentHandling = JsonCommentHandling.Disallow,
        MaxDepth = 32,
    };

    /// <summary>Operator files may carry comments and trailing commas; people edit them by hand.</summary>
    public static readonly JsonSerializerOptions OperatorFileOptions = new(Options)
    {
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>Requests only: every text is held to its member's rule while it is read (<see cref="TextRules"/>).</summary>
    private static readonly JsonSerializerOptions RequestOptions = new(Options)
    {
        Converters = { CheckedTextConverter.Item },
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { CheckedTextConverter.Attach } },
    };

    /// <summary>Builds a request record's metadata ahead of its first read.</summary>
    public static void PrepareRequest(Type record) => RequestOptions.GetTypeInfo(record);

    /// <summary>Reads a request record; an empty body or a JSON null is the record with every field at its default.</summary>
    public static T ParseRequest<T>(ReadOnlySpan<byte> body) where T : class, new()
    {
        if (IsBlank(body))
            return new T();
        // Members the record does not declare are skipped unread, so their bytes are checked here.
        if (!Utf8.IsValid(body))
            throw new ClientError(StatusCodes.Status400BadRequest, "the request body is not valid JSON");
        try
        {
            return JsonSerializer.Deserialize<T>(body, RequestOptions) ?? new T();
        }
        catch (JsonException error)
        {
            throw new ClientError(StatusCodes.Status400BadRequest, Describe(error, body, typeof(T).Name));
        }
    }

    private static string Describe(JsonException error, ReadOnlySpan<byte> body, string recordName) =>
        IsWellFormed(body)
            ? $"wrong type at {error.Path ?? "$"} for {recordName}"
            : "the request body is not valid JSON";

    private static bool IsWellFormed(ReadOnlySpan<byte> body)
    {
        var reader = new Utf8JsonReader(body, new JsonReaderOptions { MaxDepth = Options.MaxDepth });
        try
        {
            while (reader.Read())
            {
            }
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static bool IsBlank(ReadOnlySpan<byte> body)
    {
        foreach (var b in body)
        {
            if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n'))
                return false;
        }
        return true;
    }
}
