using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace ContentServer.Serving;

/// <summary>File answers the way static web servers give them: validators, 304 for a cached copy that is current, 206 for a range.</summary>
internal sealed partial class RequestHandler
{
    private async Task SendFileAsync(HttpContext context, Answer answer, FileValidators validators, Transfer transfer)
    {
        var request = context.Request;
        var response = context.Response;
        response.Headers.ETag = validators.ETag;
        response.Headers.LastModified = validators.LastModifiedText;
        response.Headers.AcceptRanges = "bytes";
        bool readOnly = HttpMethods.IsGet(request.Method) || HttpMethods.IsHead(request.Method);

        if (readOnly && IsNotModified(request.Headers, validators))
        {
            response.StatusCode = StatusCodes.Status304NotModified;
            return;
        }

        long start = 0;
        long count = answer.Length;
        response.StatusCode = StatusCodes.Status200OK;
        if (readOnly && RangeOf(request.Headers, validators, answer.Length) is { } range)
        {
            if (range.Count == 0)
            {
                response.StatusCode = StatusCodes.Status416RangeNotSatisfiable;
                response.Headers.ContentRange = string.Create(CultureInfo.InvariantCulture, $"bytes */{answer.Length}");
                response.ContentLength = 0;
                return;
            }
            (start, count) = range;
            response.StatusCode = StatusCodes.Status206PartialContent;
            response.Headers.ContentRange = string.Create(CultureInfo.InvariantCulture, $"bytes {start}-{start + count - 1}/{answer.Length}");
        }
        response.ContentType = answer.ContentType;
        response.ContentLength = count;
        if (HttpMethods.IsHead(request.Method))
            return;
        if (start > 0)
            answer.Body.Seek(start, SeekOrigin.Begin);
        await CopyAsync(answer.Body, response, count, transfer, context.RequestAborted);
    }

    /// <summary>If-None-Match decides when present (any listed tag, weak or not, or "*"); else If-Modified-Since, not older than the file.</summary>
    private static bool IsNotModified(IHeaderDictionary headers, FileValidators validators)
    {
        string noneMatch = headers.IfNoneMatch.ToString();
        if (noneMatch.Length > 0)
        {
            return noneMatch.Split(',').Select(t => t.Trim()).Any(tag =>
                tag == "*" || (tag.StartsWith("W/", StringComparison.Ordinal) ? tag[2..] : tag) == validators.ETag);
        }
        return HttpDate(headers.IfModifiedSince.ToString()) is { } since && validators.LastModified <= since;
    }

    /// <summary>
    /// The one byte range asked for as (start, count); count 0 when it lies beyond the file; none for
    /// the whole file: no Range, one that is not of bytes or names several ranges, or an If-Range the file no longer matches.
    /// </summary>
    private static (long Start, long Count)? RangeOf(IHeaderDictionary headers, FileValidators validators, long length)
    {
        string range = headers.Range.ToString().Trim();
        const string unit = "bytes=";
        if (!range.StartsWith(unit, StringComparison.OrdinalIgnoreCase) || range.Contains(','))
            return null;
        string ifRange = headers.IfRange.ToString().Trim();
        if (ifRange.Length > 0 && ifRange != validators.ETag && HttpDate(ifRange) != validators.LastModified)
            return null;

        string spec = range[unit.Length..].Trim();
        int dash = spec.IndexOf('-');
        if (dash < 0)
            return null;
        string first = spec[..dash].Trim();
        string last = spec[(dash + 1)..].Trim();
        if (first.Length == 0)
        {
            // "-n": the last n bytes.
            if (!TryNumber(last, out long suffix))
                return null;
            return suffix == 0 || length == 0 ? (0, 0) : (Math.Max(0, length - suffix), Math.Min(suffix, length));
        }
        if (!TryNumber(first, out long start))
            return null;
        long end = length - 1;
        if (last.Length > 0)
        {
            if (!TryNumber(last, out end))
                return null;
            // A range that ends before it starts cannot be served (nginx answers so too).
            if (end < start)
                return (0, 0);
            end = Math.Min(end, length - 1);
        }
        return start >= length ? (0, 0) : (start, end - start + 1);
    }

    private static bool TryNumber(string text, out long value) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    private static DateTimeOffset? HttpDate(string text) =>
        DateTimeOffset.TryParseExact(text.Trim(), "R", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var date) ? date : null;
}
