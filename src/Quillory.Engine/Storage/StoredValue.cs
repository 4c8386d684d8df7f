namespace Quillory.Engine.Storage;

/// <summary>The kind of value one stored key holds.</summary>
internal enum StoredKind
{
    Int,
    Float,
    String,
}

/// <summary>One stored value with its kind; only the member matching <see cref="Kind"/> is meaningful.</summary>
internal readonly record struct StoredValue(StoredKind Kind, int Int, float Float, string String)
{
    public static StoredValue Of(int value) => new(StoredKind.Int, value, 0f, "");

    public static StoredValue Of(float value) => new(StoredKind.Float, 0, value, "");

    public static StoredValue Of(string value) => new(StoredKind.String, 0, 0f, value);
}
