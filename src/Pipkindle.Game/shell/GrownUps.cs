using Pipkindle.Engine;

namespace Pipkindle.Game.Shell;

/// <summary>
/// The one way the parent area, kiosk mode and the rest screen ask for a grown-up: the same
/// question that guards the links. <paramref name="passed"/> runs once it is answered; a wrong
/// answer or closing the question runs nothing.
/// </summary>
public static class GrownUps
{
    public static void Ask(EngineHost host, string purpose, Action passed) => GrownUpGate.Open(host, purpose, passed);
}
