/*
 * Turns the argument list into one CommandLineOptions record, or into null and a reason at the
 * first problem found. It works in two passes: Parse only sorts arguments into a dictionary of
 * option name to text, and Build then checks and converts the values and tests the combinations.
 * Because of that split, the order in which options are typed does not matter. The order of the
 * blocks inside Build does, since later ones read what earlier ones have put into the record.
 */
using System.Globalization;

namespace Vellmoor;

/// <summary>
/// Parses <c>vellmoor [--data-dir DIR] [--seed N] [--window WxH] [--fullscreen] [--dev] [--mobile] [--script FILE]
/// [--frames N] [--screenshot PATH] [--bench SECONDS] [--headless] [--camera x,y,z,yaw,pitch] [--scene city|first]</c>. Anything it does not accept is an error
/// with a reason; nothing is guessed.
/// </summary>
public static class CommandLineParser
{
    /// <summary>
    /// Written by hand and not derived from Flags or Valued, so a new option has to be added here
    /// as well.
    /// </summary>
    public const string Usage =
        "usage: vellmoor [--data-dir DIR] [--seed N] [--window WxH] [--fullscreen] [--dev] [--mobile] " +
        "[--script FILE] [--frames N] [--screenshot PATH] [--bench SECONDS [--fly|--compare-fly]] [--headless] [--gallery (with --dev)] [--characters [--tumble] (with --dev)] [--play (with --dev)] [--render-models (with --dev)] [--camera x,y,z,yaw,pitch] [--scene city|first] [--population N|compare[:N]] [--zombies N] [--effects all|none|compare|LIST] [--traffic N] [--quality 0-5|NAME]";

    /// <summary>
    /// Names that stand alone. Listing a name here or in Valued only gets it past Parse; Build must
    /// also read it, or it is accepted without effect. Matching is case-sensitive.
    /// </summary>
    private static readonly HashSet<string> Flags = ["--fullscreen", "--dev", "--mobile", "--headless", "--gallery", "--characters", "--tumble", "--fly", "--compare-fly", "--play", "--render-models"];

    /// <summary>
    /// Names that take a value, either after an equals sign or as the following argument.
    /// </summary>
    private static readonly HashSet<string> Valued = ["--data-dir", "--seed", "--window", "--script", "--frames", "--screenshot", "--bench", "--camera", "--scene", "--population", "--zombies", "--effects", "--traffic", "--quality"];

    /// <summary>Options, or null with <paramref name="error"/> saying what is wrong.</summary>
    public static CommandLineOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        error = string.Empty;
        var raw = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inlineValue = null;
            var eq = arg.IndexOf('=');
            // Splits at the first equals sign only, so --data-dir=a=b gives the value a=b.
            // Requiring eq above 2 means at least one character of name after the dashes; --=x
            // stays whole and is reported as unknown.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inlineValue = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            if (Flags.Contains(arg))
            {
                if (inlineValue is not null)
                {
                    error = $"{arg} takes no value";
                    return null;
                }
                // Only the key's presence is read later. A repeated flag just overwrites the same
                // entry, unlike a repeated valued option, which is refused below.
                raw[arg] = "true";
                continue;
            }
            if (!Valued.Contains(arg))
            {
                error = arg.StartsWith('-') ? $"unknown option {arg}" : $"unexpected argument '{arg}'";
                return null;
            }
            var value = inlineValue;
            if (value is null)
            {
                if (i + 1 >= args.Count)
                {
                    error = $"{arg} needs a value";
                    return null;
                }
                // The next argument is taken whatever it looks like, which lets --seed -5 work.
                // Advancing i keeps the value from being read as an option itself.
                value = args[++i];
            }
            // Two values for one option would leave it unclear which counts, so neither wins.
            if (raw.ContainsKey(arg))
            {
                error = $"{arg} is given twice";
                return null;
            }
            raw[arg] = value;
        }
        return Build(raw, out error);
    }

    /// <summary>
    /// Each accepted option replaces the record with a changed copy. Checks that need several
    /// options sit after the blocks that set them: --bench before --population and --effects,
    /// --camera before --scene, and the scenes before --compare-fly.
    /// </summary>
    private static CommandLineOptions? Build(Dictionary<string, string> raw, out string error)
    {
        error = string.Empty;
        var options = new CommandLineOptions
        {
            Fullscreen = raw.ContainsKey("--fullscreen"),
            Dev = raw.ContainsKey("--dev"),
            Mobile = raw.ContainsKey("--mobile"),
            Headless = raw.ContainsKey("--headless"),
            Fly = raw.ContainsKey("--fly"),
        };
        // Runs before any value is converted, so a missing --dev is reported ahead of, say, a bad
        // --seed.
        foreach (var devScreen in new[] { "--gallery", "--characters", "--tumble", "--play", "--render-models" })
        {
            if (raw.ContainsKey(devScreen) && !options.Dev)
            {
                error = $"{devScreen} is a development screen and needs --dev";
                return null;
            }
        }
        if (raw.ContainsKey("--tumble") && !raw.ContainsKey("--characters"))
        {
            error = "--tumble goes with --characters";
            return null;
        }
        if (raw.TryGetValue("--data-dir", out var dir))
        {
            if (string.IsNullOrWhiteSpace(dir))
            {
                error = "--data-dir needs a folder";
                return null;
            }
            options = options with { DataDir = dir };
        }
        if (raw.TryGetValue("--seed", out var seedText))
        {
            // NumberStyles.Integer allows a leading sign, so negative seeds are valid. A number
            // too large for an int fails here too.
            if (!int.TryParse(seedText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
            {
                error = $"--seed '{seedText}' is not a whole number";
                return null;
            }
            options = options with { Seed = seed };
        }
        if (raw.TryGetValue("--window", out var window))
        {
            var parts = window.Split('x', 'X');
            // NumberStyles.None takes digits only, which rules out signs and spaces. 1280x720
            // splits into two parts and passes; 1280x720x1 gives three and is refused, as is
            // 300x720 for its width.
            if (parts.Length != 2
                || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                || w < 320 || h < 240 || w > 7680 || h > 4320)
            {
                error = $"--window '{window}' must be WIDTHxHEIGHT between 320x240 and 7680x4320";
                return null;
            }
            options = options with { WindowWidth = w, WindowHeight = h };
        }
        if (raw.TryGetValue("--script", out var script))
        {
            // File.Exists is also false for a folder, so without this test first a folder would be
            // reported as missing.
            if (Directory.Exists(script))
            {
                error = $"--script '{script}' is a folder, not a file";
                return null;
            }
            if (!File.Exists(script))
            {
                error = $"--script file '{script}' does not exist";
                return null;
            }
            // Made absolute now, so a later change of working directory cannot point it at another
            // file.
            options = options with { ScriptPath = Path.GetFullPath(script) };
        }
        if (raw.TryGetValue("--frames", out var framesText))
        {
            if (!int.TryParse(framesText, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
            {
                error = $"--frames '{framesText}' must be a whole number of at least 1";
                return null;
            }
            options = options with { Frames = frames };
        }
        if (raw.TryGetValue("--traffic", out var trafficText) && trafficText == "compare")
        {
            // Looks in the raw dictionary because BenchSeconds is not set until further down; a
            // malformed --bench value is still caught there.
            if (!raw.ContainsKey("--bench"))
            {
                error = "--traffic compare measures the city with and without its traffic and needs --bench";
                return null;
            }
            options = options with { CompareTraffic = true };
        }
        else if (trafficText is not null)
        {
            // Only the upper bound needs testing, since digits-only parsing cannot yield a
            // negative number. Zero is valid and asks for no cars.
            if (!int.TryParse(trafficText, NumberStyles.None, CultureInfo.InvariantCulture, out var traffic) || traffic > 400)
            {
                error = $"--traffic '{trafficText}' must be a whole number of cars from 0 to 400 or compare";
                return null;
            }
            options = options with { Traffic = traffic };
        }
        if (raw.TryGetValue("--quality", out var qualityText))
        {
            if (ParseQualityPreset(qualityText) is not { } preset)
            {
                error = $"--quality '{qualityText}' must be a preset from 0 to 5 or one of VeryLow, Low, Medium, High, VeryHigh, Ultra";
                return null;
            }
            options = options with { QualityPreset = preset };
        }
        if (raw.TryGetValue("--screenshot", out var shot))
        {
            if (string.IsNullOrWhiteSpace(shot) || !shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            {
                error = $"--screenshot '{shot}' must be a path ending in .png";
                return null;
            }
            options = options with { ScreenshotPath = Path.GetFullPath(shot) };
        }
        if (raw.TryGetValue("--bench", out var benchText))
        {
            // Float style accepts 1.5 and 1e2, the latter being 100 seconds. IsFinite is needed
            // for NaN, which is neither <= 0 nor > 3600 and would pass both range tests.
            if (!double.TryParse(benchText, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds)
                || !double.IsFinite(seconds) || seconds <= 0 || seconds > 3600)
            {
                error = $"--bench '{benchText}' must be a number of seconds above 0 and at most 3600";
                return null;
            }
            options = options with { BenchSeconds = seconds };
        }
        // Both counts share one check; the paired function says which property of the record
        // receives the number.
        foreach (var (name, set) in new (string, Func<CommandLineOptions, int, CommandLineOptions>)[]
                 {
                     ("--population", (o, n) => o with { Pedestrians = n }),
                     ("--zombies", (o, n) => o with { Zombies = n }),
                 })
        {
            if (raw.TryGetValue(name, out var countText))
            {
                if (name == "--population" && (countText == "compare" || countText.StartsWith("compare:", StringComparison.Ordinal)))
                {
                    // The --bench block above has already run, so a null here means the option was
                    // not given.
                    if (options.BenchSeconds is null)
                    {
                        error = "--population compare measures the city with and without its people and needs --bench";
                        return null;
                    }
                    options = options with { ComparePopulation = true };
                    if (countText.Length == "compare".Length)
                    {
                        // Plain compare carries no number, so Pedestrians stays null and the
                        // tuning's count applies. With compare:300 the text becomes 300 and goes
                        // through the ordinary count check below.
                        continue;
                    }
                    // compare:N measures N pedestrians against none in the same run.
                    countText = countText["compare:".Length..];
                }
                if (!int.TryParse(countText, NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count > 2000)
                {
                    error = $"{name} '{countText}' must be a whole number from 0 to 2000{(name == "--population" ? ", compare or compare:N" : "")}";
                    return null;
                }
                options = set(options, count);
            }
        }
        if (raw.TryGetValue("--camera", out var camera))
        {
            if (!Game.World.City.CityViewPose.TryParse(camera, out var pose))
            {
                error = $"--camera '{camera}' must be x,y,z,yaw,pitch in metres and degrees";
                return null;
            }
            // A view to look from means the bare city, unless --scene says otherwise.
            options = options with { CameraPose = pose, Scene = StartScene.City };
        }
        // Must follow the --camera block, whose choice of the city it overrides: --camera with
        // --scene first keeps the pose but opens the first scene.
        if (raw.TryGetValue("--scene", out var scene))
        {
            // Nullable, so an unknown name can be told apart from a real scene; names match in
            // lower case only.
            StartScene? start = scene switch
            {
                "game" => StartScene.Game,
                "city" => StartScene.City,
                "first" => StartScene.First,
                "effects" => StartScene.Effects,
                _ => null,
            };
            if (start is null)
            {
                error = $"--scene '{scene}' must be city or first (or game, the default, or effects, the first scene with every effect on)";
                return null;
            }
            options = options with { Scene = start.Value };
        }
        // The development scenes count only in a development build; without --dev each says so above.
        if (options.Dev)
        {
            // If several development screens are asked for, the first in this chain wins:
            // --gallery with --play opens the gallery.
            var devScene = raw.ContainsKey("--gallery") ? DevScene.Gallery
                : raw.ContainsKey("--characters") ? (raw.ContainsKey("--tumble") ? DevScene.Tumble : DevScene.Characters)
                : raw.ContainsKey("--play") ? DevScene.Play
                : raw.ContainsKey("--render-models") ? DevScene.RenderModels
                : DevScene.None;
            options = options with { DevScene = devScene };
        }
        if (raw.TryGetValue("--effects", out var effectsText))
        {
            if (!EffectsOption.TryParse(effectsText, out var effects, out var compare))
            {
                error = $"--effects '{effectsText}' must be all, none, compare, or names from shadows,aa,ao,sky,water,fade (all of them with a minus to take them away)";
                return null;
            }
            if (compare && options.BenchSeconds is null)
            {
                error = "--effects compare measures effects and needs --bench";
                return null;
            }
            // For compare, TryParse hands back all effects, but the record gets null; any other
            // value is applied by GameSession as a fixed override for the session.
            options = options with { Effects = compare ? null : effects, CompareEffects = compare };
        }
        if (raw.ContainsKey("--compare-fly"))
        {
            if (options.BenchSeconds is null)
            {
                error = "--compare-fly measures the played game against the bare flight and needs --bench";
                return null;
            }
            // Tests the resolved scene rather than the raw options, so --camera alone is refused
            // because it chose the city, while an explicit --scene game passes.
            if (options.Fly || options.Scene != StartScene.Game || options.DevScene != DevScene.None)
            {
                error = "--compare-fly measures the played game against the bare flight; it goes without --fly, --scene, --camera and development screens";
                return null;
            }
            options = options with { CompareFly = true };
        }
        if (options.Headless && options.ScreenshotPath is not null)
        {
            error = "--screenshot needs a window and cannot be combined with --headless";
            return null;
        }
        // Each of the two sets its own length for the run, so only one may be given.
        if (options.BenchSeconds is not null && options.Frames is not null)
        {
            error = "--bench runs for a time and cannot be combined with --frames";
            return null;
        }
        return options;
    }

    /// <summary>
    /// Returns null for text that is neither a number from 0 to 5 nor a preset name; the caller
    /// turns that into the error message.
    /// </summary>
    private static int? ParseQualityPreset(string text)
    {
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
        {
            // Digits are settled here: 7 gives null and is not tried as a name.
            return number is >= 0 and <= 5 ? number : null;
        }
        // Enum.TryParse also accepts numeric text, including signed forms such as +3 that the
        // digits-only parse above turned down. Refusing any digit leaves names alone, in any
        // letter case, and IsDefined drops values the enum does not declare.
        return Enum.TryParse<Game.Core.Persistence.SettingsEnums.QualityPreset>(text, ignoreCase: true, out var named) &&
               Enum.IsDefined(named) && !text.Any(char.IsDigit) ? (int)named : null;
    }
}
