using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Vexmoor.Server.Protocol;

namespace Vexmoor.Server.Content;

/// <summary>
/// GET /cdn/&lt;project&gt;/&lt;file&gt;: files of one folder, two plain name segments deep. Names are checked
/// against a short list of characters before they touch the file system, and the resolved path must
/// still lie inside the folder; encoded dots, slashes and backslashes are refused outright.
/// </summary>
internal sealed class ContentFiles
{
    private const int MaxNameLength = 128;
    private readonly string? _root;

    public ContentFiles(string? root)
    {
        _root = root is null ? null : Path.TrimEndingDirectorySeparator(Path.GetFullPath(root)) + Path.DirectorySeparatorChar;
    }

    public async Task ServeAsync(HttpContext ctx)
    {
        var rawTarget = ctx.Features.Get<IHttpRequestFeature>()?.RawTarget ?? "";
        if (HasEncodedSeparator(rawTarget))
            throw new ApiException(400, "The content path is not allowed.");
        var path = ctx.Request.RouteValues["path"] as string ?? "";
        var full = Resolve(path) ?? throw new ApiException(400, "The content path is not allowed.");
        var file = new FileInfo(full);
        if (_root is null || !file.Exists)
            throw new ApiException(404, "There is no such content file.");
        ctx.Response.ContentType = file.Extension.Equals(".json", StringComparison.OrdinalIgnoreCase)
            ? "application/json; charset=utf-8"
            : "application/octet-stream";
        ctx.Response.ContentLength = file.Length;
        await ctx.Response.SendFileAsync(file.FullName, ctx.RequestAborted).ConfigureAwait(false);
    }

    /// <summary>The file inside the root that the route path names, or null when the path is refused.</summary>
    internal string? Resolve(string path)
    {
        var parts = path.Split('/');
        if (parts.Length != 2 || !IsPlainName(parts[0]) || !IsPlainName(parts[1]))
            return null;
        var root = _root ?? Path.DirectorySeparatorChar + "nowhere" + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(root, parts[0], parts[1]));
        return full.StartsWith(root, StringComparison.Ordinal) ? full : null;
    }

    internal static bool IsPlainName(string name)
    {
        if (name.Length is 0 or > MaxNameLength || name[0] == '.' || name.Contains("..", StringComparison.Ordinal))
            return false;
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_'))
                return false;
        return true;
    }

    private static bool HasEncodedSeparator(string rawTarget) =>
        rawTarget.Contains('\\')
        || rawTarget.Contains("%2e", StringComparison.OrdinalIgnoreCase)
        || rawTarget.Contains("%2f", StringComparison.OrdinalIgnoreCase)
        || rawTarget.Contains("%5c", StringComparison.OrdinalIgnoreCase)
        || rawTarget.Contains("%00", StringComparison.Ordinal)
        || rawTarget.Contains("%25", StringComparison.Ordinal);
}
