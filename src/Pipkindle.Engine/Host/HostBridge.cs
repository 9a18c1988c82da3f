namespace Pipkindle.Engine;

/// <summary>
/// The bridge to the host: eleven named methods. Two answer strings ("GetChannel", "GetConfigNmae"),
/// the rest act. A failing call throws to its caller.
/// </summary>
public interface IHostBridge
{
    void Call(string method);
    string CallString(string method);
}

/// <summary>
/// The desktop host: answers the two string methods from its settings, records and logs every call,
/// and runs a handler installed for a method (the app installs its leave confirmation, privacy page
/// and parental gate). Advert methods are only recorded.
/// </summary>
public sealed class DesktopHost : IHostBridge
{
    public static readonly string[] Methods =
    {
        "GetChannel", "GetConfigNmae", "DoExit", "GoPrivacy", "AddBannerAds", "DestoryAds",
        "InitIntAds", "ShowInt", "PlayCartoon", "GoZarnet", "GoFizzmoor",
    };

    readonly Log _log;
    public string Channel { get; set; } = "desktop";
    public string ConfigName { get; set; } = "Pipkindle";
    public List<string> Calls { get; } = new();
    public Dictionary<string, Action> Handlers { get; } = new();
    /// <summary>Number of host handles currently open (each call opens one and releases it).</summary>
    public int OpenHandles { get; private set; }

    public DesktopHost(Log log) { _log = log; }

    public void Call(string method)
    {
        Check(method);
        OpenHandles++;
        try
        {
            Calls.Add(method);
            _log.Info($"host call: {method}");
            if (Handlers.TryGetValue(method, out var h)) h();
        }
        finally { OpenHandles--; }
    }

    public string CallString(string method)
    {
        Check(method);
        OpenHandles++;
        try
        {
            Calls.Add(method);
            _log.Info($"host call: {method}");
            return method switch
            {
                "GetChannel" => Channel,
                "GetConfigNmae" => ConfigName,
                _ => throw new InvalidOperationException($"host method {method} returns nothing"),
            };
        }
        finally { OpenHandles--; }
    }

    static void Check(string method)
    {
        if (Array.IndexOf(Methods, method) < 0) throw new ArgumentException($"the host has no method '{method}'");
    }
}
