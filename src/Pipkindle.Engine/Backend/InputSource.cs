namespace Pipkindle.Engine;

/// <summary>Polls the machine's input into the frame's snapshot (step 1 of the frame).</summary>
public interface IInputSource
{
    void Poll(InputSnapshot snapshot);
}
