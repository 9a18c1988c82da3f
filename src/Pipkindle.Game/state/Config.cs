using Pipkindle.Game;

/// <summary>App-wide flags: the hub's promotion panel, a channel text, the rating flag (kept in the settings store).</summary>
public class Config
{
    public static Config sharedConfig = new();

    public bool isPromote = false;
    public string? Channel = null;
    public bool rated = false;

    static void ResetClassState() => sharedConfig = new Config();

    /// <summary>The rating flag under the settings key "Rated" (an int, 0 or 1); created as 0 on first read.</summary>
    public bool Rated
    {
        get
        {
            var store = GameApp.Host.Settings;
            if (store.HasKey("Rated")) return store.GetInt("Rated") != 0;
            store.SetInt("Rated", 0);
            return false;
        }
        set => GameApp.Host.Settings.SetInt("Rated", value ? 1 : 0);
    }
}
