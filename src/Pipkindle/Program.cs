/*
 * Turns the arguments into a headless or windowed run, whose result becomes the exit code.
 */
using Pipkindle;
using Pipkindle.Engine;
using Pipkindle.Game;

CommandLine cl;
try { cl = CommandLine.Parse(args); }
catch (UsageException e)
{
    Console.Error.WriteLine("error: " + e.Message);
    return 2;
}
// Help wins when both flags are set.
if (cl.Help) { Console.WriteLine(CommandLine.Usage); return 0; }
if (cl.ShowVersion) { Console.WriteLine("pipkindle " + AppVersion.Current); return 0; }

return cl.Headless ? HeadlessRun.Run(cl) : WindowRun.Run(cl);
