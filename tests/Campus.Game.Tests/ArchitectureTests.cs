/*
 * Checks the ban on Raylib twice, once by walking the references of the built assemblies and once
 * by walking the project files. Both walks start from Headless, follow references outward and keep
 * a set of what they have seen, so shared or circular references are handled once. The project
 * files also show a package that is listed but not yet used by code.
 */
using System.Reflection;
using System.Xml.Linq;

namespace Campus.Game.Tests;

/// <summary>The game and the engine stay headless: only the window backend and the executable know Raylib.</summary>
public class ArchitectureTests
{
    static readonly string[] Headless = ["Campus.Engine", "Campus.Game"];

    static bool IsRaylib(string name) => name.Contains("raylib", StringComparison.OrdinalIgnoreCase);

    [Fact]
    public void EngineAndGameAssembliesDoNotReferenceRaylib()
    {
        var seen = new HashSet<string>();
        var queue = new Queue<AssemblyName>(Headless.Select(n => new AssemblyName(n)));
        while (queue.Count > 0)
        {
            var name = queue.Dequeue();
            if (!seen.Add(name.Name!)) continue;
            Assert.False(IsRaylib(name.Name!), $"a headless assembly references {name.Name}");
            // The name is checked before this cut, so a direct reference to Raylib is caught, but
            // libraries from outside are not loaded or searched further.
            if (!name.Name!.StartsWith("Campus", StringComparison.Ordinal)) continue;
            foreach (var r in Assembly.Load(name).GetReferencedAssemblies()) queue.Enqueue(r);
        }
        // Guards against a walk that passes because it visited nothing.
        Assert.Contains("Campus.Engine", seen);
        Assert.Contains("Campus.Game", seen);
    }

    [Fact]
    public void EngineAndGameProjectsDoNotReferenceRaylib()
    {
        string root = RepositoryRoot();
        var pending = new Stack<string>(Headless.Select(n => Path.Combine(root, "src", n, n + ".csproj")));
        // MSBuild applies this file to the projects below it, so a package added here would reach
        // the headless projects without appearing in their own files.
        pending.Push(Path.Combine(root, "Directory.Build.props"));
        var seen = new HashSet<string>();
        while (pending.Count > 0)
        {
            // The full path removes ".." parts, so a project reached by two routes is read once.
            string file = Path.GetFullPath(pending.Pop());
            if (!seen.Add(file)) continue;
            Assert.True(File.Exists(file), $"missing {file}");
            var doc = XDocument.Load(file);
            foreach (var el in doc.Descendants().Where(e => e.Name.LocalName is "PackageReference" or "ProjectReference" or "Reference"))
            {
                string include = (string?)el.Attribute("Include") ?? (string?)el.Attribute("Update") ?? "";
                Assert.False(IsRaylib(include), $"{file} references {include}");
                if (el.Name.LocalName == "ProjectReference")
                    pending.Push(Path.Combine(Path.GetDirectoryName(file)!, include.Replace('\\', Path.DirectorySeparatorChar)));
            }
        }
        Assert.Contains(seen, f => f.EndsWith("Campus.Engine.csproj", StringComparison.Ordinal));
    }

    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Campus.sln"))) return dir.FullName;
        throw new InvalidOperationException("Campus.sln not found above " + AppContext.BaseDirectory);
    }
}
