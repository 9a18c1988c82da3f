using Pipkindle.Engine;

namespace Pipkindle.Game;

/// <summary>
/// Puts the app into a host: resets the class-wide state a previous host left behind, registers
/// every scene, and creates the services that live for the whole run.
/// </summary>
public static class GameApp
{
    public const string StartScene = "Logo";

    /// <summary>Class-wide state of the game's controllers, cleared for every new host.</summary>
    static readonly List<Action> Resets = new();

    /// <summary>Controllers with class-wide fields register how to clear them.</summary>
    public static void OnReset(Action reset) { lock (Resets) Resets.Add(reset); }

    public static void Install(EngineHost host)
    {
        lock (Resets) foreach (var r in Resets) r();
        SceneRegistry.RegisterAll(host);
    }
}
