/*
 * Turns the program's arguments into an immutable record of options. Parse starts from the
 * defaults, walks the arguments once and replaces the record with a changed copy for each option;
 * options that take a value consume the next argument and pass it to a small parser that checks
 * its form and range. Combinations that exclude each other are checked after the walk, when the
 * whole line is known. Bad input ends in a FormatException whose text names the option.
 */
using System.Globalization;
using HueSiege.Desktop.Rendering;

namespace HueSiege.Desktop;

/// <summary>The parsed command line of the executable.</summary>
public sealed record CommandLine
{
    public const string USAGE = """
        hue-siege                      play in a window (resizable; F11 full screen, Esc or P pause)
          --headless                   no window; simulated clock at 60 frames per second
          --frames N | --seconds S     stop after N frames, or S seconds of the clock
          --autoplay                   a bot plays: presses the window buttons and steers the player's towers
          --bot human|precise          how well the bot plays (default human: a person's reactions and aim)
          --seed N                     seed of the random source (a fixed default otherwise)
          --data-dir DIR               where preferences, analytics and logs go
          --report FILE                on exit, write a JSON run report
          --screenshot FILE            on exit, save the last frame of the window
          --verbose                    debug log on (it says, among other things, whether frames are multisampled)
          --msaa on|off                multisampling of the window's frames (default: on, off on a software renderer)
          --dev                        developer aids (D skips the level in play)
          --window WxH                 window size (default: the largest 9:16 that fits the screen,
                                       or the size and place the window had when last closed)
          --showcase                   show the engine showcase instead of the game (a developer aid)
        """;

    public const int DEFAULT_SEED = 20261223;

    /// <summary>The longest run --seconds asks for: a year.</summary>
    public const int MAX_SECONDS = 365 * 24 * 3600;

    /// <summary>
    /// Inclusive lower bound for each side in ParseSize, which also quotes it in the error message,
    /// as it does the upper bound.
    /// </summary>
    public const int MIN_WINDOW_SIDE = 160;

    public const int MAX_WINDOW_SIDE = 16384;

    public bool Headless { get; init; }

    /// <summary>
    /// Null means no frame limit. Parse lets through only values from 1 up, and never together with
    /// Seconds; GameHost ends the run once the clock's frame count reaches it.
    /// </summary>
    public int? Frames { get; init; }

    /// <summary>
    /// Null means no time limit. GameHost compares it with the clock's run time less a tolerance of
    /// 1e-9, so rounding in the summed steps does not cost an extra frame.
    /// </summary>
    public double? Seconds { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>The bot's skill, by its name in the bot skills settings.</summary>
    public string Bot { get; init; } = HueSiege.Desktop.Autoplay.BotSkill.HUMAN;

    public int Seed { get; init; } = DEFAULT_SEED;

    /// <summary>
    /// Null when not given; GameHost passes it to DataFolder.Resolve either way.
    /// </summary>
    public string? DataDir { get; init; }

    public string? Report { get; init; }

    public string? Screenshot { get; init; }

    /// <summary>
    /// GameHost applies this again after composing the game, because composing turns the debug log
    /// off.
    /// </summary>
    public bool Verbose { get; init; }

    public Multisampling Multisampling { get; init; } = Multisampling.Auto;

    public bool Dev { get; init; }

    public bool Showcase { get; init; }

    /// <summary>
    /// Parse only records the request and goes on checking, so --help beside an unknown option
    /// still throws.
    /// </summary>
    public bool Help { get; init; }

    /// <summary>The window size asked for with --window, in pixels; null for the remembered or fitted size.</summary>
    public (int Width, int Height)? Window { get; init; }

    /// <summary>Parses the arguments; a bad one throws <see cref="FormatException"/> with a message for the user.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var result = new CommandLine();
        // Holds option names only: Value moves the index past each value, so a value that repeats
        // an earlier argument is not taken for a duplicate.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Both spellings of help count as one option, so -h with --help is refused. A repeat
            // is refused even when its value is the same.
            if (!seen.Add(a == "-h" ? "--help" : a))
            {
                // Which of the two was meant is anybody's guess; say so rather than pick one.
                throw new FormatException($"{a} is given more than once");
            }

            // Moves the loop's own index, so the next pass starts after the value: with --frames
            // 600 --dev, it returns 600 and the loop goes on at --dev. Call it at most once per
            // option. The next argument is taken whatever it looks like, which is what lets --seed
            // -5 through.
            string Value()
            {
                if (i + 1 >= args.Count)
                {
                    throw new FormatException($"{a} needs a value");
                }

                return args[++i];
            }

            // A path option left empty (an unset shell variable, say) would otherwise mean "the default place".
            string PathValue()
            {
                string value = Value();
                return string.IsNullOrWhiteSpace(value) ? throw new FormatException($"{a} needs a path, not an empty value") : value;
            }

            // Only the matching arm runs, so Value consumes an argument just for the options that
            // take one. Each arm copies the record with one property changed, leaving earlier
            // options in place.
            result = a switch
            {
                "--headless" => result with { Headless = true },
                "--frames" => result with { Frames = ParseInt(a, Value(), min: 1) },
                "--seconds" => result with { Seconds = ParseSeconds(a, Value()) },
                "--autoplay" => result with { Autoplay = true },
                "--bot" => result with { Bot = Value() },
                "--seed" => result with { Seed = ParseInt(a, Value(), min: int.MinValue) },
                "--data-dir" => result with { DataDir = PathValue() },
                "--report" => result with { Report = PathValue() },
                "--screenshot" => result with { Screenshot = PathValue() },
                "--verbose" => result with { Verbose = true },
                "--msaa" => result with { Multisampling = ParseSwitch(a, Value()) ? Multisampling.On : Multisampling.Off },
                "--dev" => result with { Dev = true },
                "--showcase" => result with { Showcase = true },
                "--window" => result with { Window = ParseSize(a, Value()) },
                "--help" or "-h" => result with { Help = true },
                _ => throw new FormatException($"unknown option '{a}'"),
            };
        }

        // Tested after the loop so that the order of the two options makes no difference.
        if (result.Frames != null && result.Seconds != null)
        {
            throw new FormatException("--frames and --seconds cannot be used together");
        }

        if (result.Headless && result.Window != null)
        {
            throw new FormatException("--window needs the window; it cannot be used with --headless");
        }

        if (result.Headless && result.Screenshot != null)
        {
            throw new FormatException("--screenshot needs the window; it cannot be used with --headless");
        }

        return result;
    }

    /// <summary>
    /// Text that is not a number, a value beyond the range of int and one below min all end in the
    /// same error. A min of int.MinValue means no lower bound, and the message then leaves that
    /// part out; --frames 0 is told "of at least 1".
    /// </summary>
    private static int ParseInt(string option, string text, int min)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v < min)
        {
            throw new FormatException($"{option} takes a whole number{(min > int.MinValue ? $" of at least {min}" : "")}, not '{text}'");
        }

        return v;
    }

    /// <summary>
    /// Matches exact lower-case words, so On or true is refused.
    /// </summary>
    private static bool ParseSwitch(string option, string text) => text switch
    {
        "on" => true,
        "off" => false,
        _ => throw new FormatException($"{option} takes on or off, not '{text}'"),
    };

    private static (int Width, int Height) ParseSize(string option, string text)
    {
        string[] parts = text.Split('x', 'X');
        // NumberStyles.None admits digits only, so signs and spaces fail, as do numbers too large
        // for int. 540x960 gives (540, 960); x960 fails on its empty first part and 540x960x2 on
        // its three parts.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w >= MIN_WINDOW_SIDE && h >= MIN_WINDOW_SIDE && w <= MAX_WINDOW_SIDE && h <= MAX_WINDOW_SIDE)
        {
            return (w, h);
        }

        throw new FormatException(
            $"{option} takes a size such as 540x960 (each side {MIN_WINDOW_SIDE} to {MAX_WINDOW_SIDE} pixels), not '{text}'");
    }

    private static double ParseSeconds(string option, string text)
    {
        // Written as !(v > 0) because NaN fails every comparison: v <= 0 would let it pass.
        // Infinity is refused here so that it gets this message and not the one about the maximum.
        // Exponents are accepted, so 1e3 means 1000 seconds.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || !(v > 0) || double.IsInfinity(v))
        {
            throw new FormatException($"{option} takes a positive number of seconds, not '{text}'");
        }

        // The limit itself, 31,536,000 seconds, is still accepted.
        if (v > MAX_SECONDS)
        {
            // Past this the clock's 1/60 s steps stop adding up, and nobody waits that long anyway.
            throw new FormatException($"{option} takes at most {MAX_SECONDS} seconds (a year), not '{text}'");
        }

        return v;
    }
}
