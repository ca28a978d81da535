/*
 * Checks which command lines are taken, which are refused and with what reason, and what the
 * template generator writes. The parsing tests call Options.Parse in this process, while one test
 * starts the built game to see a refusal become an exit code and a usage text. The generator's
 * test moves the current directory, which the whole test process shares, so it relies on tests
 * running one at a time and puts the directory back at the end.
 */
namespace Campus.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// Each line is split at single spaces, so no argument here can contain one. The reason is only
    /// a fragment of the message. "--help -h" is reported as --help given twice: the short form
    /// counts as the same flag.
    /// </summary>
    [Theory]
    [InlineData("--frames 10 --frames 20", "--frames is given twice")]
    [InlineData("--headless --headless", "--headless is given twice")]
    [InlineData("--data-dir a --data-dir b", "--data-dir is given twice")]
    [InlineData("--help -h", "--help is given twice")]
    [InlineData("--demo --bench 10", "--demo and --bench")]
    [InlineData("--demo --walkers 10", "--walkers walk on the game's map")]
    [InlineData("--walkers 0", "--walkers needs a number")]
    [InlineData("--bench-campus --walkers 10", "--bench-campus runs its own campus")]
    [InlineData("--bench-campus --demo", "--bench-campus runs its own campus")]
    [InlineData("--autoplay 0", "--autoplay needs a number of stars from 1 to 5")]
    [InlineData("--autoplay 6", "--autoplay needs a number of stars from 1 to 5")]
    [InlineData("--autoplay 1 --bench-campus", "--autoplay plays its own new game")]
    [InlineData("--autoplay 1 --people", "--autoplay plays its own new game")]
    [InlineData("--headless --size 1920x1080", "--size sets the window")]
    [InlineData("--headless --screenshot x.png", "--screenshot needs the window")]
    public void ConflictingOrRepeatedFlagsAreRefused(string line, string reason)
    {
        Assert.Null(Options.Parse(line.Split(' '), out string? error));
        Assert.Contains(reason, error);
    }

    /// <summary>
    /// These lie close to the refused lines: 3 is inside the 1 to 5 of --autoplay, and --size with
    /// --screenshot passes because --headless is absent.
    /// </summary>
    [Theory]
    [InlineData("--headless --frames 10 --data-dir d")]
    [InlineData("--demo --size 1920x1080 --screenshot x.png")]
    [InlineData("--headless --bench 100 --seconds 2")]
    [InlineData("--headless --walkers 100 --seconds 2")]
    [InlineData("--headless --bench-campus --seconds 2")]
    [InlineData("--headless --autoplay 3 --seconds 2")]
    public void SoundLinesAreTaken(string line)
    {
        Assert.NotNull(Options.Parse(line.Split(' '), out string? error));
        Assert.Null(error);
    }

    [Fact]
    public void ARefusedLineExitsWithTwoAndTheUsage()
    {
        // Frames and size are both well formed; the refusal comes from --size beside --headless.
        var (code, _, stderr) = GameProcess.Run("--headless", "--frames", "5", "--size", "800x600");
        Assert.Equal(2, code);
        Assert.Contains("Usage: Campus", stderr);
    }

    [Fact]
    public void TheHelpListsTheTemplateGeneratorWhichWritesOnlyWhereTold()
    {
        Assert.Contains("make-template --out FILE", Options.Usage);

        using var dir = new TempFolder();
        // Read before the try, so the finally block has a directory to return to even if a check
        // fails.
        string before = Directory.GetCurrentDirectory();
        try
        {
            // Run from inside a source-like tree: without --out nothing may be written into it.
            string config = Path.Combine(dir.Path, "src", "Campus.Game", "Config");
            Directory.CreateDirectory(config);
            Directory.CreateDirectory(Path.Combine(dir.Path, "src", "Campus.Game", "Maps"));
            Directory.SetCurrentDirectory(dir.Path);
            Assert.Equal(2, MakeTemplate.Run([]));
            Assert.Empty(Directory.GetFiles(config));

            string target = dir.File("template.json");
            Assert.Equal(0, MakeTemplate.Run(["--out", target]));
            // The written template must match, character for character, the configuration file
            // that lies beside the test binaries.
            Assert.Equal(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Config", "initSaveConfig.json")), File.ReadAllText(target));
            Assert.Equal(2, MakeTemplate.Run(["--out", target, "--out", target]));
        }
        finally
        {
            // Runs before the using disposes the folder; on Windows a directory that is some
            // process's current one cannot be deleted.
            Directory.SetCurrentDirectory(before);
        }
    }
}
