/*
 * Turns the argument array into one object whose public fields steer the run. Parse walks the
 * arguments left to right, fills a field per option through two nested helpers, and checks the
 * options that depend on each other once the walk is done. A bad argument ends it with a
 * UsageException, so a caller gets a complete object or none. HeadlessRun reads the fields
 * afterwards, with StartScene derived from Scene, Mode, Theme and Level.
 */
using System.Globalization;

namespace Pipkindle;

/// <summary>The app's command line, parsed with clear errors for bad values.</summary>
public sealed class CommandLine
{
    public string? Scene;
    /// <summary>
    /// Kept when --size is not given; a given size replaces both together.
    /// </summary>
    public int Width = 1280, Height = 720;
    public bool Fullscreen;
    /// <summary>Kiosk mode for this run, whatever the settings say.</summary>
    public bool Kiosk;
    public string? DataDir;
    public bool Mute;
    /// <summary>
    /// Null means not given, which a headless run takes as 600 frames; a parsed value is at least
    /// 1.
    /// </summary>
    public int? Frames;
    public string? Screenshot;
    public bool Headless;
    public string? FrameTimes;
    /// <summary>Frames per second the window is held to; 0 runs as fast as it can (for measurements).</summary>
    public int MaxFps = 60;
    public bool Help;
    public bool ShowVersion;
    public string? Mode;
    /// <summary>
    /// Null means not given. Either one alone, as in "--theme 3", makes StartScene the puzzle page,
    /// since Mode is then still null and so not CakeMode.
    /// </summary>
    public int? Theme, Level;

    /// <summary>
    /// Inclusive lower bounds for --size: 200x150 passes, 199x150 does not. The error text there
    /// and the usage text spell out numbers of their own, so change them together.
    /// </summary>
    public const int MinWidth = 200, MinHeight = 150;

    /// <summary>The scene the run opens: --scene, else the puzzle page when a puzzle is named, else the splash.</summary>
    public string StartScene => Scene
        ?? (Mode == null && Theme == null && Level == null ? Pipkindle.Game.GameApp.StartScene
            : Mode == "CakeMode" ? Pipkindle.Game.CakePageScene.Name : Pipkindle.Game.GamePageScene.Name);

    /// <summary>
    /// A plain literal: the defaults in it (1280x720, 60) are not taken from the fields and must be
    /// kept in step by hand. The closing quotes' indentation is stripped from each line, so no line
    /// of text may be indented less.
    /// </summary>
    public const string Usage = """
        Usage: pipkindle [options]
          --scene NAME        start at another scene (default: Logo)
          --size WxH          window size in pixels (default 1280x720)
          --fullscreen        start in full screen (F11 toggles)
          --kiosk             kiosk mode for this run: full screen that stays so (F11 does
                              nothing), and leaving needs the grown-up question (also the
                              parent area's "Kiosk" setting)
          --data-dir DIR      folder for settings and drawings
          --mute              sound off for this run (the stored setting is kept)
          --frames N          quit after N frames
          --screenshot FILE   with --frames: save the window as PNG after the last frame
          --headless          run without a window
          --frame-times FILE  write each frame's time in milliseconds, one a line (its work:
                              input, update, drawing and the buffer swap, not the wait for --max-fps)
          --max-fps N         frames per second at most (default 60; 0: no limit)
          --mode M --theme T --level L   open a puzzle directly (M: ColorBlock, Classic, CakeMode;
                              any of the three opens the puzzle page)
          --version           show the version
          --help              show this text

        Settings the parent area writes (settings.json in the data folder; behind the
        grown-up question, from the cog in the menu's corner):
          ParentMusicVolume, ParentEffectsVolume   0 to 1 (default 1), times the app's own levels
          ParentMusicOn, ParentEffectsOn           1 or 0 (default 1)
          Show.NAME                                1 or 0 (default 1): a menu button shown or hidden;
                                                   NAME: Blocks Jigsaw MoreBlocks MoreJigsaws Cake Draw
                                                   Piano Letters AlbumA AlbumB Cartoons Zarnet Fizzmoor
                                                   Feedback
          Kiosk                                    1 or 0 (default 0)
          PlayTimeMinutes                          0 (off, the default) or 10 to 120 a day
          PlayTimeDay, PlayTimeSeconds             the day counted and its play so far
        """;

    /// <summary>Parses the arguments; throws <see cref="UsageException"/> with a message for the user.</summary>
    public static CommandLine Parse(string[] args)
    {
        var c = new CommandLine();
        // A repeated option overwrites its earlier value, so the last one wins.
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Value()
            {
                // A following option is not swallowed as a value: "--scene --mute" fails here
                // instead of opening a scene called "--mute". A single dash gets through, so
                // "--frames -5" is refused later, by PositiveInt.
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) throw new UsageException($"{a} needs a value");
                // Advances the loop's own index, so the value is not read again as an option.
                return args[++i];
            }
            int PositiveInt(string v)
            {
                // NumberStyles.None takes digits only: signs, spaces and separators fail, as does
                // a number too large for an int.
                if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0) throw new UsageException($"{a}: '{v}' is not a positive whole number");
                return n;
            }
            switch (a)
            {
                case "--scene": c.Scene = Value(); break;
                case "--size":
                    {
                        var v = Value();
                        var parts = v.ToLowerInvariant().Split('x');
                        // Lower-casing lets "800X600" through, while "800x600x2" splits into three
                        // parts and is refused. A failed TryParse leaves 0 in the field, which
                        // never gets out because the throw discards the object.
                        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out c.Width) || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out c.Height)
                            || c.Width < MinWidth || c.Height < MinHeight || c.Width > 16384 || c.Height > 16384)
                            throw new UsageException($"--size: '{v}' is not a size like 1280x720 (at least 200x150)");
                        break;
                    }
                case "--fullscreen": c.Fullscreen = true; break;
                case "--kiosk": c.Kiosk = true; break;
                case "--data-dir":
                    c.DataDir = Value();
                    // an empty name would quietly mean the usual folder, the one the option is there to avoid
                    if (string.IsNullOrWhiteSpace(c.DataDir)) throw new UsageException("--data-dir: an empty name is no folder");
                    break;
                case "--mute": c.Mute = true; break;
                case "--frames": c.Frames = PositiveInt(Value()); break;
                case "--screenshot": c.Screenshot = Value(); break;
                case "--headless": c.Headless = true; break;
                case "--frame-times": c.FrameTimes = Value(); break;
                case "--max-fps":
                    {
                        var v = Value();
                        // PositiveInt would refuse 0, which is valid here as no limit. No check
                        // for negatives is needed, since NumberStyles.None already rejects the
                        // minus sign.
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out c.MaxFps) || c.MaxFps > 1000)
                            throw new UsageException($"--max-fps: '{v}' is not a whole number from 0 to 1000");
                        break;
                    }
                case "--mode":
                    {
                        var v = Value();
                        // Matched by exact case, so "classic" is refused; StartScene compares the
                        // stored string the same way.
                        if (v is not ("ColorBlock" or "Classic" or "CakeMode")) throw new UsageException($"--mode: '{v}' is not one of ColorBlock, Classic, CakeMode");
                        c.Mode = v;
                        break;
                    }
                case "--theme": c.Theme = PositiveInt(Value()); break;
                case "--level": c.Level = PositiveInt(Value()); break;
                // Parsing goes on after this, so "--help --bogus" still throws.
                case "--help" or "-h": c.Help = true; break;
                case "--version": c.ShowVersion = true; break;
                // Stray words land here too, and so does "--size=800x600", because a value must be
                // an argument of its own.
                default: throw new UsageException($"unknown option '{a}' (see --help)");
            }
        }
        // Checked after the loop so that the order of options does not matter: --screenshot may
        // come before --frames.
        if (c.Screenshot != null && c.Frames == null) throw new UsageException("--screenshot needs --frames N");
        if (c.Screenshot != null && c.Headless) throw new UsageException("--screenshot needs a window; leave out --headless");
        if (c.Screenshot != null && !c.Screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new UsageException($"--screenshot: '{c.Screenshot}' must name a .png file");
        return c;
    }
}

public sealed class UsageException(string message) : Exception(message);
