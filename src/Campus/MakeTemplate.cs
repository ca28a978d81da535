/*
 * Turns the map files of a folder into the new-game template, as a command of its own that starts
 * no game loop. Program.Main hands Run the arguments after "make-template" and exits with the code
 * it returns: 0 when done or when help is asked for, 1 when the maps or the output fail, 2 for a
 * bad command line. Run reads the options first, then loads the maps, feeds them to the producer,
 * and writes the text it returns.
 */
using Campus.Game.World;
using Objects;

namespace Campus;

/// <summary>
/// "make-template": writes the new-game template (the text of Config/initSaveConfig.json) from the map
/// files, to the file it is given and nowhere else.
/// </summary>
public static class MakeTemplate
{
    public const string Usage = """
        Usage: Campus make-template --out FILE [--maps DIR]

          --out FILE   where to write the template (for the shipped one: src/Campus.Game/Config/initSaveConfig.json)
          --maps DIR   the folder of the map files (default: the Maps folder beside the game)
        """;

    public static int Run(string[] args)
    {
        string? maps = null, output = null;
        for (int i = 0; i < args.Length; i++)
        {
            // Null when there is no next argument or it looks like a flag. With "--out --maps DIR"
            // the first case guard therefore fails, and '--out' is reported instead of a file
            // named "--maps" being written.
            string? next = i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[i + 1] : null;
            switch (args[i])
            {
                // The null test on maps refuses a second --maps, which then drops to the default
                // case. The extra i++ steps over the value, so it is not read as an option.
                case "--maps" when next != null && maps == null: maps = next; i++; break;
                case "--out" when next != null && output == null: output = next; i++; break;
                case "--help" or "-h": Console.WriteLine(Usage); return 0;
                default:
                    Console.Error.WriteLine($"make-template: unknown, incomplete or repeated option '{args[i]}'");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        if (output == null)
        {
            Console.Error.WriteLine("make-template: --out FILE is needed");
            Console.Error.WriteLine(Usage);
            return 2;
        }
        maps ??= Path.Combine(AppContext.BaseDirectory, "Maps");
        try
        {
            var files = InitSaveProductor.LoadMaps(maps);
            if (files.Count == 0) { Console.Error.WriteLine($"make-template: no map files in {maps}"); return 1; }
            var producer = new InitSaveProductor();
            producer.LoadSceneData(files);
            // The text goes to a neighbouring file first and replaces the output only once
            // complete, so a failure while producing or writing it leaves an existing template as
            // it was.
            string tmp = output + ".tmp";
            File.WriteAllText(tmp, producer.SaveInitJson());
            File.Move(tmp, output, overwrite: true);
            Console.WriteLine($"make-template: wrote {output} from {files.Count} map file(s)");
            return 0;
        }
        catch (Exception ex) when (ex is MapFileException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("make-template: " + ex.Message);
            return 1;
        }
    }
}
