/*
 * Builds and sends the JSON error body. WriteAsync fills in a default message when none is given,
 * has Body serialize it, and sets status, type and length before writing. Guard in GameServerHost
 * calls it for failed requests, and GameApi borrows a default text for its health check.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Vexmoor.Server.Protocol;

/// <summary>The one error body the client recognises: {"error":{"code":N,"name":"..","message":".."}}, code = HTTP status.</summary>
internal static class ErrorAnswer
{
    /// <summary>
    /// Arms are tried in order, so 503 keeps its own name ahead of the general 500 arm. Unlisted
    /// codes fall to the last two: 502 gives "internal_error", 409 gives "error".
    /// </summary>
    public static string NameOf(int status) => status switch
    {
        400 => "bad_request",
        401 => "unauthorized",
        403 => "forbidden",
        404 => "not_found",
        405 => "method_not_allowed",
        408 => "request_timeout",
        411 => "length_required",
        413 => "payload_too_large",
        414 => "uri_too_long",
        415 => "unsupported_media_type",
        429 => "too_many_requests",
        431 => "headers_too_large",
        503 => "unavailable",
        _ when status >= 500 => "internal_error",
        _ => "error",
    };

    public static string DefaultMessage(int status) => status switch
    {
        404 => "There is nothing at this address.",
        405 => "This address does not take that method.",
        413 => "The request body is larger than the server accepts.",
        429 => "Too many sign-ins from this address; try again later.",
        503 => "The server cannot reach its database.",
        _ when status >= 500 => "The server failed to answer this request.",
        _ => "The request was refused.",
    };

    // Messages quote member names; the relaxed encoder keeps them readable and still escapes quotes and controls.
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static byte[] Body(int status, string message)
    {
        using var buffer = new MemoryStream(160);
        // The writer holds output back until it is flushed, so it must be disposed before ToArray
        // reads the buffer.
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteStartObject("error");
            w.WriteNumber("code", status);
            w.WriteString("name", NameOf(status));
            w.WriteString("message", message);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Call this only while the response has not started, since status and headers cannot change
    /// afterwards. The length counts UTF-8 bytes, not characters.
    /// </summary>
    public static Task WriteAsync(HttpContext ctx, int status, string? message = null)
    {
        var body = Body(status, message ?? DefaultMessage(status));
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "application/json; charset=utf-8";
        ctx.Response.ContentLength = body.Length;
        return ctx.Response.Body.WriteAsync(body).AsTask();
    }
}
