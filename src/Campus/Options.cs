/*
 * Turns the command-line arguments into one immutable set of options, or into a reason for
 * refusing them. Parse works in two passes: a loop that reads the flags with their values and
 * checks them one by one, then a series of checks for flags that cannot go together. Program.Main
 * calls it before anything is opened, prints the reason and the usage text on a null result, and
 * otherwise passes the options to the run. Optional numbers and paths stay null when not given,
 * which lets the program tell "absent" from a real value such as 0.
 */
using System.Globalization;

namespace Campus;

/// <summary>The command line of the game.</summary>
public sealed record Options
{
    /// <summary>
    /// Null leaves the choice to Storage.DefaultDataDirectory. A relative path is accepted here,
    /// and Program makes it absolute against the current folder.
    /// </summary>
    public string? DataDir { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// No time limit when null. If Frames is set too, the run loop stops at whichever limit comes
    /// first.
    /// </summary>
    public double? Seconds { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>
    /// Null means no benchmark, while 0 is a valid benchmark with no objects, so test this against
    /// null and not for being above zero.
    /// </summary>
    public int? BenchObjects { get; init; }
    /// <summary>Walkers hopping between rooms, put on the map once it is loaded (timing and looking).</summary>
    public int? Walkers { get; init; }
    /// <summary>
    /// Program.Main looks at this before it starts a run, so the other options given beside it have
    /// no effect.
    /// </summary>
    public bool Help { get; init; }
    /// <summary>The small stand-in scene instead of the game.</summary>
    public bool Demo { get; init; }
    /// <summary>The game with a row of one figure of every kind in the starting view of map 1.</summary>
    public bool People { get; init; }
    /// <summary>The game, with the store's payment sheet of builder 4 open once the map is up.</summary>
    public bool StoreSheet { get; init; }
    /// <summary>
    /// Opens the trial offer in the game itself, so Parse refuses it beside the modes that replace
    /// or script the game.
    /// </summary>
    public bool TrialOffer { get; init; }
    /// <summary>The full-campus benchmark on map 1 over a game day.</summary>
    public bool BenchCampus { get; init; }
    /// <summary>A new game on map 1 played by the scripted greedy player until this many whole stars.</summary>
    public int? Autoplay { get; init; }
    /// <summary>The campus the scripted player starts on (1 unless given).</summary>
    public int AutoplayMap { get; init; } = 1;
    /// <summary>Window size in pixels at start (the window stays resizable).</summary>
    public int Width { get; init; } = 1280;
    /// <summary>
    /// Width and Height keep these defaults without --size. Their values alone can't show whether
    /// the flag was given, which is why Parse asks its set of seen flags.
    /// </summary>
    public int Height { get; init; } = 720;

    /// <summary>
    /// The limits and forbidden pairs told here are enforced separately in Parse, and the default
    /// size comes from Width and Height, so a change to either side has to be made in both.
    /// </summary>
    public const string Usage = """
        Usage: Campus [options]
               Campus make-template --out FILE [--maps DIR]

          --data-dir DIR     keep settings, saves and the log in DIR
                             (default: $XDG_DATA_HOME/campus or ~/.local/share/campus)
          --headless         run the same game loop without a window, a fixed 60 fps step,
                             as fast as the machine allows
          --seconds S        stop after S seconds of loop time (quit callbacks run)
          --frames N         stop after N frames
          --screenshot FILE  write a PNG of the last frame to FILE (needs the window)
          --bench N          instead of the game, run a scene of N objects that each have an
                             empty per-frame component, and report the time per frame
          --walkers N        once the map is loaded, put N walkers on it that go from room to room, and
                             report the time per frame from then on (median, 99th percentile)
          --bench-campus     map 1 with everything built at its highest level and a student in every
                             bed (the player's save is not touched), run for a game day; one line reports
                             the people and the time per frame of the logic (and with the window, the frame)
          --autoplay STARS   a new game on map 1 (kept in memory; the player's save is not touched)
                             played by a greedy new player until STARS whole stars; one line per
                             purchase and per star with the time since the map was up
          --autoplay-map N   with --autoplay: play campus N (2 or 3) instead, starting unlocked with
                             the coins its unlock asks to hold
          --demo             instead of the game, show the small demo scene
          --people           the game, with one figure of every kind of character standing in the
                             starting view of map 1 (add --walkers to see people on the door paths)
          --store-sheet      the game, with the store's payment sheet for builder 4 open over map 1 once
                             the map is up (the purchase the builder card starts)
          --trial-offer      the game, with the trial offer open once the map is up and a student is
                             registered (the offer's tutorial, hour and waiting conditions are skipped)
          --size WxH         the window's size at start (default 1280x720)
          --help             show this text

        Each flag may be given once; --screenshot and --size need the window (not --headless),
        and --demo and --bench cannot be combined, nor either with --walkers or --people (they need the game);
        --bench-campus and --autoplay go with none of --demo, --bench, --walkers, --people, --store-sheet,
        --trial-offer and each other.
        At the end of a run that stops by itself, one line reports the frames and the time taken.
        Exit codes: 0 done; 1 the data folder is in use or unusable, loading stopped on an error,
        or the last save failed; 2 a bad command line.

        make-template writes the new-game template made from the map files in DIR (default: the
        Maps folder beside the game) to FILE; it writes nowhere else.
        """;

    /// <summary>Parses the arguments; on a bad one returns null and the reason.</summary>
    public static Options? Parse(string[] args, out string? error)
    {
        error = null;
        // The properties are init-only, so an accepted flag replaces o with a changed copy and
        // keeps what earlier flags set.
        var o = new Options();
        // Catches repeats during the loop, and afterwards tells whether a flag with a non-null
        // default, --size or --autoplay-map, was really given.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // A flag given twice is a mistake one of whose values would be dropped without a word.
            string flag = a == "-h" ? "--help" : a;
            // Values never get here, because Value() has moved i past them. An unknown "--" flag
            // is recorded too, but the switch below refuses it straight away.
            if (flag.StartsWith("--", StringComparison.Ordinal) && !seen.Add(flag))
            {
                error = $"{flag} is given twice";
                return null;
            }
            // Takes the argument after the flag and advances the loop's own i, so call it just
            // once per flag. It gives null without advancing when the arguments end or another
            // "--" flag follows. A single dash passes: in "--frames -5" the value is "-5", which
            // the number check then refuses.
            string? Value()
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (a)
            {
                // Parsing goes on after this, so "--help --frames 0" is still reported as a bad
                // command line instead of showing the help.
                case "--help" or "-h":
                    o = o with { Help = true };
                    break;
                case "--people":
                    o = o with { People = true };
                    break;
                case "--store-sheet":
                    o = o with { StoreSheet = true };
                    break;
                case "--trial-offer":
                    o = o with { TrialOffer = true };
                    break;
                case "--demo":
                    o = o with { Demo = true };
                    break;
                case "--bench-campus":
                    o = o with { BenchCampus = true };
                    break;
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--data-dir":
                {
                    var v = Value();
                    // Covers both a missing value (null) and a blank one, such as an unset shell
                    // variable in quotes.
                    if (string.IsNullOrWhiteSpace(v)) { error = "--data-dir needs a folder"; return null; }
                    o = o with { DataDir = v };
                    break;
                }
                case "--seconds":
                {
                    var v = Value();
                    // Written as !(s > 0) so that NaN is refused as well; s <= 0 would be false
                    // for NaN and let it through. The invariant culture makes "2.5" mean the same
                    // under every system locale.
                    if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s > 0) || double.IsInfinity(s))
                    { error = $"--seconds needs a positive number, not '{v}'"; return null; }
                    o = o with { Seconds = s };
                    break;
                }
                case "--frames":
                {
                    var v = Value();
                    // NumberStyles.None takes digits only: "+5", " 5" and "1,000" all fail, as
                    // does a number too large for an int. A missing value is null, which TryParse
                    // also refuses.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
                    { error = $"--frames needs a positive whole number, not '{v}'"; return null; }
                    o = o with { Frames = n };
                    break;
                }
                case "--screenshot":
                {
                    var v = Value();
                    // Only blank names are refused here. Whether the file can be written shows
                    // when the picture is taken, at the end of the run.
                    if (string.IsNullOrWhiteSpace(v)) { error = "--screenshot needs a file name"; return null; }
                    o = o with { Screenshot = v };
                    break;
                }
                case "--bench":
                {
                    var v = Value();
                    // Zero is allowed, unlike for --frames and --walkers, and measures the loop
                    // with an empty scene.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 0 || n > 10_000_000)
                    { error = $"--bench needs a number of objects, not '{v}'"; return null; }
                    o = o with { BenchObjects = n };
                    break;
                }
                case "--autoplay":
                {
                    var v = Value();
                    // Counts whole stars; 0 is refused because the scripted game would have no
                    // goal to play towards.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1 || n > 5)
                    { error = $"--autoplay needs a number of stars from 1 to 5, not '{v}'"; return null; }
                    o = o with { Autoplay = n };
                    break;
                }
                case "--autoplay-map":
                {
                    var v = Value();
                    // Map 1 may be named although it is the default. Without --autoplay the flag
                    // is refused after the loop, so the two may come in either order.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1 || n > 3)
                    { error = $"--autoplay-map needs a campus map from 1 to 3, not '{v}'"; return null; }
                    o = o with { AutoplayMap = n };
                    break;
                }
                case "--walkers":
                {
                    var v = Value();
                    // At least one walker is required, and the upper bound is 100,000, both ends
                    // included.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0 || n > 100_000)
                    { error = $"--walkers needs a number of walkers, not '{v}'"; return null; }
                    o = o with { Walkers = n };
                    break;
                }
                case "--size":
                {
                    var v = Value();
                    // A missing value becomes an empty array, so the length test below turns it
                    // away without a null check. "1280x720" gives two parts, "1280" and "720";
                    // "1280x720x2" gives three and is refused.
                    var parts = v?.Split('x', 'X') ?? [];
                    // The length is tested first, so parts[0] and parts[1] are read only when both
                    // exist. Each side has its own minimum, 480 wide and 270 high, and neither may
                    // exceed 16384.
                    if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) || w < 480 || h < 270 || w > 16384 || h > 16384)
                    { error = $"--size needs WIDTHxHEIGHT of at least 480x270, not '{v}'"; return null; }
                    o = o with { Width = w, Height = h };
                    break;
                }
                default:
                    // Bare words end up here too, such as a second value after a flag that takes
                    // one.
                    error = $"Unknown option '{a}'";
                    return null;
            }
        }
        // Combinations are checked only now, with all flags read, so their order on the command
        // line makes no difference. The first clash found is the one reported.
        if (o.Headless && o.Screenshot != null) { error = "--screenshot needs the window; it cannot be used with --headless"; return null; }
        // Asks for the flag and not the size, so "--headless --size 1280x720" is refused even
        // though it equals the default.
        if (o.Headless && seen.Contains("--size")) { error = "--size sets the window; it cannot be used with --headless"; return null; }
        // Program registers one scene as number 0 and looks at the benchmark first, so with both
        // given the demo would be dropped without a word.
        if (o.Demo && o.BenchObjects != null) { error = "--demo and --bench each replace the game; give one of them"; return null; }
        if (o.Walkers != null && (o.Demo || o.BenchObjects != null)) { error = "--walkers walk on the game's map; it cannot be used with --demo or --bench"; return null; }
        if (o.StoreSheet && (o.Demo || o.BenchObjects != null)) { error = "--store-sheet shows the game's store; it cannot be combined with --demo or --bench"; return null; }
        if (o.TrialOffer && (o.Demo || o.BenchObjects != null)) { error = "--trial-offer shows the game's trial offer; it cannot be combined with --demo or --bench"; return null; }
        if (o.People && (o.Demo || o.BenchObjects != null)) { error = "--people shows the game's map 1; it cannot be combined with --demo or --bench"; return null; }
        // This mode brings its own stores and fills the campus itself, so flags that swap or dress
        // up the game are refused. Limits such as --frames and --seconds, and --headless, remain
        // allowed.
        if (o.BenchCampus && (o.Demo || o.BenchObjects != null || o.Walkers != null || o.People || o.StoreSheet || o.TrialOffer))
        { error = "--bench-campus runs its own campus; it cannot be combined with --demo, --bench, --walkers, --people, --store-sheet or --trial-offer"; return null; }
        // Includes --bench-campus, so that pair is caught here whichever flag came first. Each of
        // the two installs its own stores in Program, and only one set can be used.
        if (o.Autoplay != null && (o.Demo || o.BenchObjects != null || o.Walkers != null || o.People || o.StoreSheet || o.TrialOffer || o.BenchCampus))
        { error = "--autoplay plays its own new game; it cannot be combined with --demo, --bench, --walkers, --people, --store-sheet, --trial-offer or --bench-campus"; return null; }
        // AutoplayMap is 1 even when not given, so only the seen set can show a stray flag.
        if (seen.Contains("--autoplay-map") && o.Autoplay == null) { error = "--autoplay-map chooses the map of --autoplay; give --autoplay too"; return null; }
        return o;
    }
}
