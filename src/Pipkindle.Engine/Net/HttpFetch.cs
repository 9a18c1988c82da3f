namespace Pipkindle.Engine;

/// <summary>One GET in flight: done flag, error text and body text. Read on the main thread.</summary>
public sealed class HttpRequest
{
    volatile bool _done;
    public string Url { get; }
    public bool IsDone => _done;
    /// <summary>Null on success, else what went wrong.</summary>
    public string? Error { get; private set; }
    public string Text { get; private set; } = "";
    public int StatusCode { get; private set; }
    internal HttpRequest(string url) { Url = url; }
    internal void Complete(int status, string text, string? error) { StatusCode = status; Text = text; Error = error; _done = true; }
}

/// <summary>
/// HTTP fetch of one URL on a background task; only http and https are fetched, and redirects only
/// lead to http and https. What the app asks for is small, so every answer is bounded: at most
/// <see cref="MaxBytes"/> of body (a longer one is an error, and nothing beyond the limit is read)
/// and at most <see cref="MaxSeconds"/> in all, from connecting to the last byte, however slowly
/// the answer trickles in.
/// </summary>
public sealed class HttpFetch
{
    public const int MaxBytes = 64 * 1024;
    public const float MaxSeconds = 3f;
    public const int MaxRedirects = 5;
    /// <summary>The error of a fetch that ran out of time.</summary>
    public const string TimedOut = "timed out";
    static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        ConnectTimeout = TimeSpan.FromSeconds(MaxSeconds),
        // redirects are followed by hand, so that each new address is checked first
        AllowAutoRedirect = false,
        MaxResponseHeadersLength = 16, // KB
        AutomaticDecompression = System.Net.DecompressionMethods.None,
    }) { Timeout = Timeout.InfiniteTimeSpan };
    readonly Log _log;
    internal HttpFetch(Log log) { _log = log; }

    /// <summary>Starts a GET; the timeout is capped at <see cref="MaxSeconds"/>.</summary>
    public HttpRequest Get(string url, float timeoutSeconds = MaxSeconds)
    {
        var req = new HttpRequest(url);
        if (!IsWeb(url, out var uri))
        {
            req.Complete(0, "", "only http and https addresses are fetched");
            _log.Warning($"fetch refused: '{url}' is not an http or https address");
            return req;
        }
        float limit = Math.Clamp(timeoutSeconds, 0.01f, MaxSeconds);
        _ = Task.Run(async () =>
        {
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(limit));
            try
            {
                var at = uri;
                HttpResponseMessage resp;
                for (int hops = 0; ; hops++)
                {
                    resp = await Client.GetAsync(at, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                    int code = (int)resp.StatusCode;
                    if (code is < 300 or >= 400 || resp.Headers.Location is not { } location) break;
                    resp.Dispose();
                    var next = location.IsAbsoluteUri ? location : new Uri(at, location);
                    if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
                    {
                        req.Complete(code, "", $"redirected to '{next.Scheme}:', which is not fetched");
                        return;
                    }
                    if (hops >= MaxRedirects)
                    {
                        req.Complete(code, "", "too many redirects");
                        return;
                    }
                    at = next;
                }
                using var _ = resp;
                if (resp.Content.Headers.ContentLength > MaxBytes)
                {
                    req.Complete((int)resp.StatusCode, "", $"the answer is larger than {MaxBytes / 1024} KB");
                    return;
                }
                var (body, whole) = await ReadAtMost(resp.Content, cts.Token).ConfigureAwait(false);
                if (!whole) req.Complete((int)resp.StatusCode, "", $"the answer is larger than {MaxBytes / 1024} KB");
                else req.Complete((int)resp.StatusCode, body, resp.IsSuccessStatusCode ? null : $"HTTP {(int)resp.StatusCode}");
            }
            catch (OperationCanceledException) { req.Complete(0, "", TimedOut); }
            // a read cut short by the limit can surface as an I/O error rather than a cancellation
            catch (Exception) when (cts.IsCancellationRequested) { req.Complete(0, "", TimedOut); }
            catch (Exception e) { req.Complete(0, "", e.Message); }
        });
        return req;
    }

    static bool IsWeb(string url, out Uri uri)
        => Uri.TryCreate(url, UriKind.Absolute, out uri!) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>The body as text if it fits in <see cref="MaxBytes"/>; false (and no more read) when it does not.</summary>
    static async Task<(string, bool)> ReadAtMost(HttpContent content, CancellationToken ct)
    {
        var buffer = new byte[MaxBytes + 1];
        int n = 0;
        await using var stream = await content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        while (n < buffer.Length)
        {
            int got = await stream.ReadAsync(buffer.AsMemory(n), ct).ConfigureAwait(false);
            if (got == 0) break;
            n += got;
        }
        if (n > MaxBytes) return ("", false);
        return (System.Text.Encoding.UTF8.GetString(buffer, 0, n), true);
    }
}
