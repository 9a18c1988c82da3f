/*
 * Checks for one npm package folder and for the sound tools, and calls npm or apt-get when
 * something is absent, so a repeat run on a prepared machine installs nothing.
 */
namespace Pipkindle.AssetGen;

/// <summary>Installs the generator's inputs: the pinned npm packages and the Debian sound tools.</summary>
public static class Inputs
{
    public static readonly string[] DebianPackages = ["fluidsynth", "fluid-soundfont-gm", "sox", "vorbis-tools"];

    public const string SoundFont = "/usr/share/sounds/sf2/FluidR3_GM.sf2";

    public static void Ensure(Paths paths)
    {
        // One package's folder stands for the whole npm install, so remove node_modules to force a
        // fresh npm ci.
        if (!Directory.Exists(Path.Combine(paths.Tools, "node_modules", "@iconify-json", "twemoji")))
        {
            Console.WriteLine("  npm ci (tools/package-lock.json)");
            Shell.Run("npm", "ci --no-audit --no-fund", paths.Tools);
        }
        bool missing = !Shell.Exists("fluidsynth") || !Shell.Exists("sox") || !Shell.Exists("oggenc") || !File.Exists(SoundFont);
        if (missing)
        {
            Console.WriteLine("  apt-get install " + string.Join(' ', DebianPackages));
            Shell.Run("apt-get", "update -q");
            Shell.Run("apt-get", "install -y -q " + string.Join(' ', DebianPackages));
        }
    }
}
