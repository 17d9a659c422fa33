/*
 * Turns the argument list into a ProgramOptions, or into one error line. Parse walks the arguments
 * once, and each flag that takes a value pulls it through a local function that moves the loop's
 * own index on. Values are checked as they are read, and the first problem ends the parse. Rules
 * that join two flags wait until the loop is done, so the order of flags on the command line makes
 * no difference. Program.Main sends subcommands elsewhere before the game's flags are handled, so
 * a bare word met here is an error.
 */
using System.Globalization;

namespace Pipewright;

/// <summary>The parser's answer: options, or the error to print above the usage.</summary>
public readonly record struct ParseResult(ProgramOptions? Options, string? Error)
{
    /// <summary>
    /// Parse sets exactly one of the two: Fail leaves Options null, and success leaves Error null.
    /// </summary>
    public bool Ok => Options != null;
}

/// <summary>Parses the program's flags. Pure: no file or console is touched.</summary>
public static class OptionsParser
{
    /// <summary>
    /// Nothing ties this text to the switch in Parse, so a new flag has to be added in both places.
    /// The closing quotes' indentation is stripped from every line.
    /// </summary>
    public const string Usage = """
        usage: pipewright [flags]
               pipewright save dump FILE [--json]
               pipewright levels check|build|solve [--content DIR]
               pipewright levels code FILE | levels decode CODE
               pipewright screenshots [DIR] [--out OUT]
               pipewright icons [DIR]

          --scene N|NAME         open build scene N or the scene NAME (default: scene 0)
          --list-scenes          print the scenes and exit
          --headless             run without a window, at a fixed 1/60 s a frame
          --frames N             run N frames, then exit (headless default: 1)
          --input FILE           play scripted taps, drags and keys (see README.md)
          --screenshot FILE      write a PNG of the window
          --at-frame N           ... after drawing frame N (default: the last frame, or frame 1)
          --data-dir DIR         folder for preferences and saves (default: the user's data folder)
          --seed N               seed of the world's random source (default: 1)
          --debug-draw           draw debug lines
          --log                  print log lines to standard output
          --stats                print frame times (median, 99th percentile, update and draw), bytes
                                 allocated a frame and the time to the first frame at exit
          --dump-draw-list FILE  write what the window draws at --at-frame (default 1) to FILE
          --fixed-step           advance each window frame 1/60 s of game time, whatever the real
                                 time, so a script's pictures come out the same on any machine;
                                 frames run as fast as they draw
          --fullscreen           open the window full screen (F11 switches while playing)
          --window WxH           open a window of W x H pixels (default: the largest 9:16 window
                                 that fits the screen, or where it was last time)
          --version              print the version and exit
          --help                 print this text
        """;

    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        // Options are immutable, so each flag replaces this record with a changed copy. A flag not
        // given keeps the record's default, such as seed 1.
        var o = new ProgramOptions();
        // Compares the exact text, so a repeated flag is refused rather than the later value
        // winning. --help and -h count as two different flags here.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string flag = args[i];
            if (!flag.StartsWith("--", StringComparison.Ordinal) && flag != "-h")
                return Fail($"unexpected argument '{flag}'");
            if (!seen.Add(flag)) return Fail($"{flag} given twice");

            // Takes the next argument as the flag's value and steps i past it, so the loop does
            // not read it as a flag. It gives null, and leaves i alone, at the end of the list or
            // before another "--" flag. A single dash passes: "--seed -5" yields "-5", while
            // "--input --log" yields null.
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }

            switch (flag)
            {
                case "--help" or "-h": o = o with { Help = true }; break;
                case "--list-scenes": o = o with { ListScenes = true }; break;
                case "--headless": o = o with { Headless = true }; break;
                case "--debug-draw": o = o with { DebugDraw = true }; break;
                case "--log": o = o with { Log = true }; break;
                case "--stats": o = o with { Stats = true }; break;
                case "--version": o = o with { Version = true }; break;
                case "--fullscreen": o = o with { Fullscreen = true }; break;
                case "--fixed-step": o = o with { FixedStep = true }; break;
                case "--scene":
                    // An empty argument is treated like a missing one, as it is for the file and
                    // folder flags below.
                    if (Value() is not { Length: > 0 } scene) return Missing(flag, "N|NAME");
                    // Value lets a single dash through, so "--scene -1" would otherwise be taken
                    // as a scene name.
                    if (scene.StartsWith('-')) return Fail($"--scene needs an index of 0 or more or a name, not '{scene}'");
                    o = o with { Scene = scene };
                    break;
                case "--frames":
                    // PositiveInt returns the error text, so a non-null result is the failure and
                    // null means frames is set.
                    if (PositiveInt(flag, Value(), out int frames) is { } fe) return Fail(fe);
                    o = o with { Frames = frames };
                    break;
                case "--at-frame":
                    if (PositiveInt(flag, Value(), out int at) is { } ae) return Fail(ae);
                    o = o with { ScreenshotFrame = at };
                    break;
                case "--seed":
                    var seedText = Value();
                    if (seedText == null) return Missing(flag, "N");
                    // The sign is allowed here, unlike in the other numbers, so negative seeds
                    // work. Spaces, separators and values beyond 32 bits fail, and the invariant
                    // culture keeps the result the same under any locale.
                    if (!int.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                        return Fail($"--seed needs a 32-bit whole number, not '{seedText}'");
                    o = o with { Seed = seed };
                    break;
                case "--input":
                    if (Value() is not { Length: > 0 } input) return Missing(flag, "FILE");
                    o = o with { InputFile = input };
                    break;
                case "--screenshot":
                    if (Value() is not { Length: > 0 } shot) return Missing(flag, "FILE");
                    o = o with { Screenshot = shot };
                    break;
                case "--dump-draw-list":
                    if (Value() is not { Length: > 0 } list) return Missing(flag, "FILE");
                    o = o with { DumpDrawList = list };
                    break;
                case "--window":
                    var size = Value();
                    if (size == null) return Missing(flag, "WxH");
                    if (WindowSize(size) is not { } wh) return Fail($"--window needs a size such as 540x960 (each side from {MinWindowSide} to {MaxWindowSide}), not '{size}'");
                    o = o with { Window = wh };
                    break;
                case "--data-dir":
                    if (Value() is not { Length: > 0 } dir) return Missing(flag, "DIR");
                    o = o with { DataDirectory = dir };
                    break;
                default:
                    return Fail($"unknown flag '{flag}'");
            }
        }

        // These checks need the finished options: --headless may come after the flag it conflicts
        // with. Only the first conflict found is reported.
        if (o.Window != null && o.Headless) return Fail("--window needs a window; drop --headless");
        if (o.ScreenshotFrame != null && o.Screenshot == null && o.DumpDrawList == null) return Fail("--at-frame needs --screenshot or --dump-draw-list");
        if (o.Screenshot != null && o.Headless) return Fail("--screenshot needs a window; drop --headless");
        if (o.DumpDrawList != null && o.Headless) return Fail("--dump-draw-list needs a window; drop --headless");
        // Equal is allowed: with --frames 10, frame 10 passes and 11 fails. Without --frames there
        // is nothing to compare, since ProgramOptions.LastFrame then makes the chosen frame the
        // last one.
        if (o.ScreenshotFrame is { } f && o.Frames is { } n && f > n) return Fail($"--at-frame {f} is after the last frame ({n})");
        return new ParseResult(o, null);
    }

    /// <summary>The sides a <c>--window</c> may have.</summary>
    public const int MinWindowSide = 64, MaxWindowSide = 16384;

    /// <summary>
    /// Gives width and height, or null for anything malformed, which Parse turns into one message.
    /// "540x960" splits into two numbers; "540" gives one part and "1x2x3" three, and both are
    /// refused. "540x" has two parts, but its empty second one does not parse.
    /// </summary>
    static (int, int)? WindowSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length != 2) return null;
        // NumberStyles.None takes digits only, so a sign or a space around the x fails.
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)) return null;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return null;
        // Both limits are themselves allowed: 64x64 passes, 63x64 does not.
        if (w < MinWindowSide || h < MinWindowSide || w > MaxWindowSide || h > MaxWindowSide) return null;
        return (w, h);
    }

    static ParseResult Fail(string error) => new(null, error);
    static ParseResult Missing(string flag, string what) => Fail($"{flag} needs {what}");

    /// <summary>
    /// Returns null on success and the error text otherwise; value is meaningful only after null. A
    /// null text means the flag had no value, which gets its own message. "0", "-3", "+3" and
    /// "3000000000" (past int.MaxValue) all get the range message.
    /// </summary>
    static string? PositiveInt(string flag, string? text, out int value)
    {
        value = 0;
        if (text == null) return $"{flag} needs N";
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) || value < 1)
            return $"{flag} needs a whole number from 1 to {int.MaxValue}, not '{text}'";
        return null;
    }
}
