/*
 * Produces the app's sound clips by driving fluidsynth, sox and oggenc. Generate collects one
 * action per clip and runs them in parallel; Tune goes from Midi through Fluid and sox to Ogg,
 * Synth layers sox's own generators instead, and Rocket feeds a MIDI rendering into Synth.
 * Intermediate files lie in the shared work folder under names made from the clip name, so two
 * jobs must not use the same name. The per-part copies come last, because they need the finished
 * note clips and the colour-block board files, whose parts they count.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Pipkindle.AssetGen;

/// <summary>A note: start and length in beats, MIDI key, velocity, channel (9 is percussion).</summary>
public readonly record struct Note(double Start, double Length, int Key, int Velocity = 100, int Channel = 0);

/// <summary>
/// Every clip of the app. Tunes are written as MIDI files byte by byte, rendered by fluidsynth with the FluidR3 GM
/// sound font (reverb and chorus off, for clean starts and short tails), then trimmed, faded, normalised and made
/// mono by sox and encoded by oggenc with a fixed stream serial, so that every run writes the same bytes.
/// </summary>
public static class Sounds
{
    /// <summary>
    /// Samples per second for both fluidsynth and sox. Music cuts by sample count, so its loop
    /// length is right only while the rendering uses this same rate.
    /// </summary>
    private const int Rate = 44100;

    /// <summary>Pentatonic steps from G4: any run of them sounds like a tune.</summary>
    public static readonly int[] PartKeys = [67, 69, 72, 74, 76, 79, 81, 84, 86, 88, 91, 93, 96, 98];

    public static void Generate(Paths paths)
    {
        Directory.CreateDirectory(paths.Work);
        // Removes the per-part copies of earlier runs, since a board that now has fewer parts
        // would otherwise leave stale clips behind. The search covers the top folder alone, so the
        // clips under sound/ stay.
        foreach (var old in Directory.GetFiles(paths.Assets, "music*.ogg"))
        {
            File.Delete(old);
        }
        var jobs = new List<Action>
        {
            () => Music(paths),
            () => Tune(paths, "sound/select", 120, [(13, 0)], [new(0, 0.25, 84, 100), new(0.12, 0.4, 91, 110)], 0.35, 0.15),
            () => Tune(paths, "sound/win", 132, [(56, 0), (61, 1), (9, 2)], Fanfare(), 2.6, 0.8),
            () => Tune(paths, "startPlay", 150, [(8, 0), (12, 1)],
                [new(0, 0.5, 72, 100), new(0.25, 0.5, 76, 100), new(0.5, 0.5, 79, 105), new(0.75, 1.2, 84, 115),
                 new(0.75, 1.2, 60, 70, 1), new(0.75, 1.2, 67, 70, 1)], 1.2, 0.4),
            () => Tune(paths, "playJigsaw", 120, [(13, 0)], [new(0, 0.2, 76, 120, 9), new(0.05, 0.4, 88, 95)], 0.45, 0.2),
            () => Tune(paths, "sound/stamp", 120, [(12, 0)], [new(0, 0.2, 77, 120, 9), new(0, 0.3, 60, 90), new(0.08, 0.3, 67, 80)], 0.4, 0.2),
            // a shutter: a short bright click, then a softer second one
            () => Synth(paths, "sound/shutter", 0.22,
                ["synth 0.05 whitenoise highpass 2500 fade q 0.001 0.05 0.045 vol 0.8 pad 0 0.17", "synth 0.07 whitenoise bandpass 1800 600 fade q 0.001 0.07 0.06 vol 0.6 pad 0.12 0.03"]),
            () => Synth(paths, "sound/poppingBubble", 0.12, ["synth 0.12 sine 1100:220 fade q 0.003 0.12 0.08"]),
            () => Synth(paths, "sound/bubble", 0.3,
                ["synth 0.14 sine 320:1300 fade q 0.005 0.14 0.06 pad 0 0.16", "synth 0.3 sine 500:1900 fade q 0.005 0.12 0.06 pad 0.12 0 trim 0 0.3"]),
            () => Synth(paths, "sound/explode", 0.4,
                ["synth 0.4 whitenoise highpass 900 fade q 0.001 0.4 0.36 vol 0.9", "synth 0.4 sine 180:50 fade q 0.001 0.4 0.3 vol 0.8"]),
            () => Rocket(paths),
            () => Tune(paths, "sound/piano1", 60, [(0, 0)], [new(0, 1.4, 67, 100)], 1.5, 0.35),
            () => Tune(paths, "sound/piano2", 60, [(24, 0)], [new(0, 1.4, 57, 110)], 1.5, 0.35),
            () => Tune(paths, "sound/piano3", 60, [(10, 0)], [new(0, 1.4, 66, 100)], 1.5, 0.35),
        };
        // One clip per distinct part note, then copied to every part's name.
        var instruments = new[] { 12, 13 };
        foreach (var program in instruments)
        {
            foreach (var key in PartKeys)
            {
                int p = program, k = key;
                // The "work:" prefix makes Tune leave the encoded clip in the work folder, as
                // part-12-67.ogg for example, where the copy loop below looks it up.
                jobs.Add(() => Tune(paths, $"work:part-{p}-{k}", 120, [(p, 0)], [new(0, 0.6, k, 110)], 0.9, 0.45));
            }
        }
        // Returns after the last job has ended, so the copies below find complete files; an
        // exception in a job surfaces here and stops the step.
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, j => j());

        foreach (var t in ColorBlocks.Themes)
        {
            // Odd themes take program 12 and even ones 13. Both must be listed in instruments
            // above, or the clip to copy does not exist.
            int program = t.Number % 2 == 1 ? 12 : 13;
            for (int level = 1; level <= t.Levels.Length; level++)
            {
                int parts = CountParts(paths, ColorBlocks.BoardPath(t.Number, level));
                // The part index picks the note, so a board may have at most as many parts as
                // PartKeys has entries, which is 14.
                for (int i = 0; i < parts; i++)
                {
                    // The numbers are joined without separators: theme 2, level 4, part 11 gives
                    // music2411. Names stay distinct as long as theme and level are single digits.
                    File.Copy(Path.Combine(paths.Work, $"part-{program}-{PartKeys[i]}.ogg"), paths.Asset($"music{t.Number}{level}{i}", ".ogg"), true);
                }
            }
        }
    }

    /// <summary>
    /// Counts the board's children whose name starts with "part"; other children are ignored, but
    /// each one needs a name.
    /// </summary>
    private static int CountParts(Paths paths, string board)
    {
        var root = JsonNode.Parse(File.ReadAllText(paths.Asset(board, ".json")))!;
        return root["children"]!.AsArray().Count(c => ((string?)c!["name"])!.StartsWith("part", StringComparison.Ordinal));
    }

    /// <summary>
    /// Three rising notes lead to beat 1, where the held chord, the quick run on channel 2 and the
    /// percussion enter together. At 132 beats a minute the last note ends at beat 3, about 1.4 s,
    /// and the rest of the 2.6 s clip is left for ringing out.
    /// </summary>
    private static Note[] Fanfare()
    {
        var n = new List<Note>
        {
            new(0, 0.3, 72, 100), new(0.33, 0.3, 76, 100), new(0.66, 0.3, 79, 105), new(1, 2, 84, 115),
            new(1, 2, 60, 80, 1), new(1, 2, 64, 80, 1), new(1, 2, 67, 80, 1),
            new(1, 0.25, 96, 90, 2), new(1.25, 0.25, 100, 90, 2), new(1.5, 0.25, 103, 90, 2), new(1.75, 0.6, 108, 90, 2),
            new(1, 1.5, 49, 90, 9), new(0, 0.2, 38, 70, 9), new(0.33, 0.2, 38, 70, 9), new(0.66, 0.2, 38, 80, 9),
        };
        return [.. n];
    }

    /// <summary>Twinkle Twinkle (traditional), music box over a soft marimba; one pass cut from the middle of three loops cleanly.</summary>
    private static void Music(Paths paths)
    {
        // One entry per beat, 48 in a pass; 0 strikes nothing and lengthens the note before it.
        int[] melody = [60, 60, 67, 67, 69, 69, 67, 0, 65, 65, 64, 64, 62, 62, 60, 0,
                        67, 67, 65, 65, 64, 64, 62, 0, 67, 67, 65, 65, 64, 64, 62, 0,
                        60, 60, 67, 67, 69, 69, 67, 0, 65, 65, 64, 64, 62, 62, 60, 0];
        int[][] chords = [[48, 55], [53, 57], [48, 55], [53, 57], [43, 50], [48, 55], [43, 50], [48, 55],
                          [48, 55], [43, 50], [48, 55], [43, 50], [48, 55], [53, 57], [48, 55], [43, 50]];
        // Bars of two beats: chord per bar index within a pass of 24 bars.
        int[] progression = [0, 1, 0, 0, 1, 0, 4, 7, 0, 1, 0, 4, 0, 1, 0, 4, 0, 1, 0, 0, 1, 0, 4, 7];
        var notes = new List<Note>();
        for (int pass = 0; pass < 3; pass++)
        {
            double b0 = pass * 48;
            for (int i = 0; i < melody.Length; i++)
            {
                if (melody[i] != 0)
                {
                    // A note followed by 0 lasts 1.9 beats instead of 0.95. Both values stop just
                    // short of the next strike, so repeated keys stay separate.
                    bool held = i + 1 < melody.Length && melody[i + 1] == 0;
                    notes.Add(new(b0 + i, held ? 1.9 : 0.95, melody[i] + 12, 92));
                }
            }
            for (int bar = 0; bar < 24; bar++)
            {
                var ch = chords[progression[bar]];
                // The chord is broken over the bar's two beats, the second note an octave up: bar
                // 0 plays 48, then 55 + 12 = 67.
                notes.Add(new(b0 + bar * 2, 0.9, ch[0], 60, 1));
                notes.Add(new(b0 + bar * 2 + 1, 0.9, ch[1] + 12, 48, 1));
            }
        }
        string mid = Path.Combine(paths.Work, "music.mid");
        File.WriteAllBytes(mid, Midi(120, [(10, 0), (12, 1)], notes));
        string wav = Path.Combine(paths.Work, "music.wav");
        Fluid(mid, wav);
        // The cut below is given in samples, 24 * 44100 = 1058400, so that no rounding of seconds
        // can shift the loop point.
        string cut = Path.Combine(paths.Work, "music-cut.wav");
        // 48 beats at 120 bpm = 24 s exactly; the second pass includes the first pass's ringing tails, as a loop would.
        Shell.Run("sox", $"-D -R {wav} -b 16 -c 1 {cut} trim {24 * Rate}s {24 * Rate}s norm -3");
        Ogg(cut, paths.Asset("sound/backgroundMusic", ".ogg"), 3);
    }

    /// <summary>
    /// The sparkle's first note starts at beat 0.9, which is 0.45 s at 120 beats a minute, while
    /// the noise and the rising sine are still sounding.
    /// </summary>
    private static void Rocket(Paths paths)
    {
        string sparkle = Path.Combine(paths.Work, "rocket-sparkle.wav");
        string mid = Path.Combine(paths.Work, "rocket-sparkle.mid");
        File.WriteAllBytes(mid, Midi(120, [(8, 0)], [new(0.9, 0.3, 96, 90), new(1.05, 0.3, 100, 90), new(1.2, 0.3, 103, 90), new(1.35, 0.6, 108, 95)]));
        Fluid(mid, sparkle);
        string sparkleMono = Path.Combine(paths.Work, "rocket-sparkle-mono.wav");
        // Brings the stereo rendering to mono at Rate, matching the generated layers it is mixed
        // with. Trim and pad give 1.8 s, enough to cover the 1.6 s clip.
        Shell.Run("sox", $"-D -R {sparkle} -r {Rate} -b 16 -c 1 {sparkleMono} trim 0 1.6 pad 0 0.2");
        Synth(paths, "sound/rocketMusic", 1.6,
            ["synth 1.6 pinknoise band -n 1500 900 fade q 0.15 0.9 0.4 pad 0 0.7 vol 0.8", "synth 0.9 sine 250:1400 fade q 0.05 0.9 0.3 pad 0 0.7 vol 0.35"], sparkleMono);
    }

    private static void Tune(Paths paths, string name, int bpm, (int Program, int Channel)[] programs, Note[] notes, double seconds, double fadeOut)
    {
        // Slashes and colons are replaced so that the stem is one flat file name: "sound/win"
        // becomes sound-win.
        string stem = name.Replace('/', '-').Replace(':', '-');
        string mid = Path.Combine(paths.Work, stem + ".mid");
        string wav = Path.Combine(paths.Work, stem + ".wav");
        string cut = Path.Combine(paths.Work, stem + "-cut.wav");
        File.WriteAllBytes(mid, Midi(bpm, programs, notes));
        Fluid(mid, wav);
        // Cuts to the exact length first, then fades so that the sound reaches silence at that
        // point, and normalises last so the peak is measured on what remains.
        Shell.Run("sox", $"-D -R {wav} -b 16 -c 1 {cut} trim 0 {S(seconds)} fade h 0.002 {S(seconds)} {S(fadeOut)} norm -1");
        string target = name.StartsWith("work:", StringComparison.Ordinal) ? Path.Combine(paths.Work, name[5..] + ".ogg") : paths.Asset(name, ".ogg");
        Ogg(cut, target, 4);
    }

    /// <summary>Mixes several sox "synth" effect chains (and optional extra files), then trims and normalises.</summary>
    private static void Synth(Paths paths, string name, double seconds, string[] chains, string? extra = null)
    {
        string stem = name.Replace('/', '-');
        var layers = new List<string>();
        for (int i = 0; i < chains.Length; i++)
        {
            string f = Path.Combine(paths.Work, $"{stem}-{i}.wav");
            // -R repeats the same noise sequence on each run and -D turns dither off; without them
            // the noise layers could differ between runs.
            Shell.Run("sox", $"-D -R -n -r {Rate} -c 1 -b 16 {f} {chains[i]}");
            layers.Add(f);
        }
        if (extra != null)
        {
            layers.Add(extra);
        }
        string mixed = Path.Combine(paths.Work, stem + "-mix.wav");
        string inputs = string.Join(' ', layers);
        // sox's -m needs at least two inputs, so a single layer takes the plain form. Mixing
        // lowers the volume of the layers, and norm brings the peak back up to -1 dB.
        Shell.Run("sox", layers.Count > 1 ? $"-D -R -m {inputs} -b 16 -c 1 {mixed} trim 0 {S(seconds)} norm -1" : $"-D -R {inputs} -b 16 {mixed} trim 0 {S(seconds)} norm -1");
        Ogg(mixed, paths.Asset(name, ".ogg"), 4);
    }

    /// <summary>
    /// -F renders to a file instead of an audio device, and -n and -i keep fluidsynth from opening
    /// MIDI input or its interactive shell.
    /// </summary>
    private static void Fluid(string mid, string wav) =>
        Shell.Run("fluidsynth", $"-ni -q -R 0 -C 0 -g 0.7 -r {Rate} -F {wav} {Inputs.SoundFont} {mid}");

    private static void Ogg(string wav, string ogg, int quality)
    {
        // A stream serial derived from the file name keeps the output byte-identical between runs.
        int serial = 1;
        // Hashes the name without its folder, so the serial does not depend on where the
        // repository lies. string.GetHashCode would not do, as it varies between processes.
        foreach (char ch in Path.GetFileName(ogg))
        {
            serial = unchecked(serial * 31 + ch);
        }
        // The hash may wrap to a negative number; the mask clears the sign bit.
        Shell.Run("oggenc", $"-Q -q {quality} --serial {serial & 0x7fffffff} -o {ogg} {wav}");
    }

    /// <summary>
    /// The invariant culture keeps a dot as the decimal sign; under a locale with a comma sox could
    /// not read the number.
    /// </summary>
    private static string S(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>A format-0 MIDI file: tempo, one program per channel, then the notes.</summary>
    public static byte[] Midi(int bpm, (int Program, int Channel)[] programs, IEnumerable<Note> notes)
    {
        const int division = 480;
        // Order ranks events that share a tick: tempo, channel setup, note-off, note-on, then the
        // end marker.
        var events = new List<(long Tick, int Order, byte[] Data)>();
        // Microseconds per beat, written as three bytes: 120 beats a minute gives 500000, or 07 A1
        // 20 in hex.
        int tempo = 60_000_000 / bpm;
        events.Add((0, 0, [0xFF, 0x51, 0x03, (byte)(tempo >> 16), (byte)(tempo >> 8), (byte)tempo]));
        foreach (var (program, channel) in programs)
        {
            events.Add((0, 1, [(byte)(0xC0 | channel), (byte)program]));
            events.Add((0, 1, [(byte)(0xB0 | channel), 7, 110]));
        }
        long end = 0;
        foreach (var n in notes)
        {
            // Start and end are rounded separately, so errors do not add up along the tune: start
            // 0.33 and length 0.3 give ticks 158 and 302.
            long on = (long)Math.Round(n.Start * division), off = (long)Math.Round((n.Start + n.Length) * division);
            events.Add((on, 3, [(byte)(0x90 | n.Channel), (byte)n.Key, (byte)n.Velocity]));
            // Ranked before note-on, because a key struck again on the tick where it ends would
            // otherwise be silenced at once.
            events.Add((off, 2, [(byte)(0x80 | n.Channel), (byte)n.Key, 0]));
            end = Math.Max(end, off);
        }
        // The end marker sits one beat after the last note-off, leaving the synthesizer time for
        // the tail.
        events.Add((end + division, 9, [0xFF, 0x2F, 0x00]));
        var track = new List<byte>();
        long last = 0;
        foreach (var e in events.OrderBy(e => e.Tick).ThenBy(e => e.Order))
        {
            // MIDI stores the distance from the previous event, not absolute time, so the events
            // have to be sorted first.
            WriteVarLen(track, e.Tick - last);
            last = e.Tick;
            track.AddRange(e.Data);
        }
        var file = new List<byte>();
        file.AddRange("MThd"u8.ToArray());
        // Six header bytes follow: format 0, one track, and 480 ticks per beat, high byte first.
        file.AddRange([0, 0, 0, 6, 0, 0, 0, 1, division >> 8, division & 0xFF]);
        file.AddRange("MTrk"u8.ToArray());
        int len = track.Count;
        file.AddRange([(byte)(len >> 24), (byte)(len >> 16), (byte)(len >> 8), (byte)len]);
        file.AddRange(track);
        return [.. file];
    }

    /// <summary>
    /// Writes seven bits per byte, the highest group first, with the top bit set on all but the
    /// last byte: 480 becomes 83 60 in hex, and 0 a single zero byte.
    /// </summary>
    private static void WriteVarLen(List<byte> b, long v)
    {
        var stack = new Stack<byte>();
        stack.Push((byte)(v & 0x7F));
        while ((v >>= 7) > 0)
        {
            stack.Push((byte)((v & 0x7F) | 0x80));
        }
        // A stack enumerates from the last item pushed, which puts the highest group first.
        b.AddRange(stack);
    }
}
