using System.Text.Json;

namespace Nerimo.Server;

/// <summary>
/// Reads a JSON request body with a size limit that holds however the body arrives (with or
/// without a length, in-process or through Kestrel), and turns every fault into an error answer.
/// </summary>
public static class JsonBody
{
    private static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.Web);

    public static async Task<(T? Value, IResult? Error)> ReadAsync<T>(HttpContext context, int maxBytes) where T : class
    {
        var request = context.Request;
        if (request.ContentLength > maxBytes) return (null, ApiErrors.Of(StatusCodes.Status413PayloadTooLarge, "body_too_large"));
        if (!request.HasJsonContentType()) return (null, ApiErrors.Of(StatusCodes.Status415UnsupportedMediaType, "json_expected"));
        var buffer = new MemoryStream();
        var chunk = new byte[4096];
        try
        {
            int read;
            while ((read = await request.Body.ReadAsync(chunk, context.RequestAborted)) > 0)
            {
                if (buffer.Length + read > maxBytes) return (null, ApiErrors.Of(StatusCodes.Status413PayloadTooLarge, "body_too_large"));
                buffer.Write(chunk, 0, read);
            }
        }
        catch (BadHttpRequestException e)
        {
            return (null, ApiErrors.Of(e.StatusCode, e.StatusCode == StatusCodes.Status413PayloadTooLarge ? "body_too_large" : "bad_request"));
        }
        try
        {
            var value = JsonSerializer.Deserialize<T>(buffer.GetBuffer().AsSpan(0, (int)buffer.Length), Options);
            return value == null ? (null, ApiErrors.BadRequest("bad_json")) : (value, null);
        }
        catch (JsonException)
        {
            return (null, ApiErrors.BadRequest("bad_json"));
        }
    }
}
