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

/// <summary>HTTP fetch of one URL on a background task, with a timeout; only http and https are fetched.</summary>
public sealed class HttpFetch
{
    static readonly HttpClient Client = new(new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(5) }) { Timeout = Timeout.InfiniteTimeSpan };
    readonly Log _log;
    internal HttpFetch(Log log) { _log = log; }

    public HttpRequest Get(string url, float timeoutSeconds = 10)
    {
        var req = new HttpRequest(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            req.Complete(0, "", "only http and https addresses are fetched");
            _log.Warning($"fetch refused: '{url}' is not an http or https address");
            return req;
        }
        _ = Task.Run(async () =>
        {
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(Math.Max(0.01, timeoutSeconds)));
            try
            {
                using var resp = await Client.GetAsync(uri, cts.Token).ConfigureAwait(false);
                var body = await resp.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
                req.Complete((int)resp.StatusCode, body, resp.IsSuccessStatusCode ? null : $"HTTP {(int)resp.StatusCode}");
            }
            catch (OperationCanceledException) { req.Complete(0, "", "timed out"); }
            catch (Exception e) { req.Complete(0, "", e.Message); }
        });
        return req;
    }
}
