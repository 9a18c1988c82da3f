using Pipkindle.Engine;

namespace Pipkindle.Game.Shell;

/// <summary>
/// Calls into the host (the desktop host on this platform). Methods without a result take the
/// integer 1; the host opens and releases its handles itself, also when a call fails, and a failure
/// reaches the caller, which then skips the rest of what it was doing.
/// </summary>
public static class HostCalls
{
    static IHostBridge Bridge => GameApp.Host.Bridge;

    public static void Call(string method) => Bridge.Call(method);

    public static string CallString(string method) => Bridge.CallString(method);
}
