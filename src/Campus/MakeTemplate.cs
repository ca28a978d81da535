using Campus.Game.World;
using Objects;

namespace Campus;

/// <summary>
/// "make-template": writes the new-game template Config/initSaveConfig.json from the map files.
/// Without options it works on the source tree found above the current folder.
/// </summary>
public static class MakeTemplate
{
    public const string Usage = """
        Usage: Campus make-template [--maps DIR] [--out FILE]

          --maps DIR   the folder of the map files (default: src/Campus.Game/Maps of the source tree)
          --out FILE   where to write (default: src/Campus.Game/Config/initSaveConfig.json)
        """;

    public static int Run(string[] args)
    {
        string? maps = null, output = null;
        for (int i = 0; i < args.Length; i++)
        {
            string? next = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--maps" when next != null: maps = next; i++; break;
                case "--out" when next != null: output = next; i++; break;
                case "--help" or "-h": Console.WriteLine(Usage); return 0;
                default:
                    Console.Error.WriteLine($"make-template: unknown or incomplete option '{args[i]}'");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        string? root = FindSourceRoot(Directory.GetCurrentDirectory());
        if ((maps == null || output == null) && root == null)
        {
            Console.Error.WriteLine("make-template: no source tree (src/Campus.Game) above the current folder; give --maps and --out");
            return 2;
        }
        maps ??= Path.Combine(root!, "src", "Campus.Game", "Maps");
        output ??= Path.Combine(root!, "src", "Campus.Game", "Config", "initSaveConfig.json");
        try
        {
            var files = InitSaveProductor.LoadMaps(maps);
            if (files.Count == 0) { Console.Error.WriteLine($"make-template: no map files in {maps}"); return 1; }
            var producer = new InitSaveProductor();
            producer.LoadSceneData(files);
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

    static string? FindSourceRoot(string from)
    {
        for (var d = new DirectoryInfo(from); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "src", "Campus.Game", "Maps"))) return d.FullName;
        return null;
    }
}
