using System.Reflection;
using Pipkindle.Engine;

namespace Pipkindle.Game;

/// <summary>
/// Puts the app into a host: clears the class-wide state a previous host left behind, registers
/// every scene, and creates the services that live for the whole run (the catalogue and the sound
/// service) before the first scene.
/// </summary>
public static class GameApp
{
    public const string StartScene = "Logo";

    /// <summary>The host the game runs in (class-wide controllers reach the settings store through it).</summary>
    public static EngineHost Host { get; private set; } = null!;

    static MethodInfo[]? _resets;

    public static void Install(EngineHost host)
    {
        Host = host;
        ResetClassState();
        SceneRegistry.RegisterAll(host);
        Services.Create(host);
    }

    /// <summary>
    /// Every game class with class-wide fields has a static ResetClassState method; a new host runs
    /// them all so it starts as a fresh launch would.
    /// </summary>
    static void ResetClassState()
    {
        _resets ??= typeof(GameApp).Assembly.GetTypes()
            .Where(t => t != typeof(GameApp))
            .Select(t => t.GetMethod("ResetClassState", BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes))
            .Where(m => m != null)
            .ToArray()!;
        foreach (var m in _resets) m.Invoke(null, null);
    }
}
