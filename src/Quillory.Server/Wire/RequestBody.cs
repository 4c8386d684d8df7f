namespace Quillory.Server.Wire;

internal static class RequestBody
{
    /// <summary>The whole body; the server's body size limit stops oversized ones while they are read.</summary>
    public static async Task<byte[]> ReadAsync(HttpRequest request, CancellationToken cancellation)
    {
        using var buffer = new MemoryStream(request.ContentLength is > 0 and < 1 << 20 ? (int)request.ContentLength : 256);
        await request.Body.CopyToAsync(buffer, cancellation);
        return buffer.ToArray();
    }
}
