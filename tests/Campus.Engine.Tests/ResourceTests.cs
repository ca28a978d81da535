/*
 * Tests how the static Resources class serves texts, object templates and sprites from the
 * ResourceStore that was set as a service on an EngineHost. The first test works on real files in
 * a temp folder: an override in memory hides the file, and paths that climb out of the root find
 * nothing. The second uses a store with no folder and checks where built objects land in the
 * scene. Each test sets its own store before its first Resources call, because those calls carry
 * no store of their own.
 */
namespace Campus.Engine.Tests;

public class ResourceTests : IDisposable
{
    readonly TempDir _dir = new();
    readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    [Fact]
    public void TextsComeFromTheContentRootWithMemoryOverridesFirst()
    {
        Directory.CreateDirectory(_dir.File("Config"));
        File.WriteAllText(_dir.File("Config/roomConfig.json"), "[{\"id\":1,\"name\":\"宿舍\"}]");
        // This file really exists one level above the inner store's root, so a null for
        // "../secret" means the path was refused, not that nothing was there.
        File.WriteAllText(_dir.File("secret.json"), "outside");
        var res = new ResourceStore(_dir.File("Config/.."));
        new EngineHost().SetService(res);

        Assert.Equal("[{\"id\":1,\"name\":\"宿舍\"}]", Resources.LoadText("Config/roomConfig"));
        Assert.True(Resources.Exists("Config/roomConfig"));
        Assert.Null(Resources.LoadText("Config/missing"));
        Assert.False(Resources.Exists("Config/missing"));

        res.SetText("Config/roomConfig", "[]");
        Assert.Equal("[]", Resources.LoadText("Config/roomConfig"));
        // Removing the override uncovers the file again, so SetText never wrote to disk.
        res.RemoveText("Config/roomConfig");
        Assert.Equal("[{\"id\":1,\"name\":\"宿舍\"}]", Resources.LoadText("Config/roomConfig"));

        // A path never leaves the content root.
        var inner = new ResourceStore(_dir.File("Config"));
        Assert.Null(inner.LoadText("../secret"));
        Assert.Null(inner.LoadText("/etc/passwd"));
        Assert.Null(inner.LoadText("x/../../secret"));
        Assert.Null(inner.LoadText("roomConfig\0.json"));
        Assert.False(inner.TextExists("roomConfig\0"));
        Assert.Null(ResourceStore.InMemory().LoadText("Config/roomConfig"));
    }

    [Fact]
    public void TemplatesBuildUnderTheParentAndSpritesAreKeptByPath()
    {
        var host = new EngineHost();
        var res = ResourceStore.InMemory();
        host.SetService(res);
        // A template either takes the parent and places itself, as here, or returns a loose object
        // that Instantiate then attaches.
        res.RegisterTemplate("Prefabs/RubbishObjs/Obj_1", parent => new SceneObject("Obj_1", parent));
        res.RegisterTemplate("Prefabs/RubbishObjs/Obj_0", () =>
        {
            var so = new SceneObject("Obj_0");
            so.transform.localPosition = new System.Numerics.Vector3(1, 0, 0);
            new SceneObject("Model", so.transform);
            return so;
        });
        res.RegisterTemplate("Prefabs/Other", () => new SceneObject("Other"));
        var root = new SceneObject("Environment");
        root.transform.position = new System.Numerics.Vector3(10, 0, 0);

        var a = Resources.Instantiate("Prefabs/RubbishObjs/Obj_0", root.transform)!;
        var b = Resources.Instantiate("Prefabs/RubbishObjs/Obj_1", root.transform)!;
        Assert.Same(root.transform, a.transform.parent);
        // The template's local offset survives the attaching: parent at x = 10 plus local x = 1
        // gives 11.
        Assert.Equal(new System.Numerics.Vector3(11, 0, 0), a.transform.position);
        Assert.NotNull(a.transform.Find("Model"));
        Assert.Same(b, SceneObject.Find("Environment/Obj_1"));
        Assert.NotSame(a, Resources.Instantiate("Prefabs/RubbishObjs/Obj_0"));
        // Obj_1 was registered first but is listed second, so the result does not follow
        // registration order.
        Assert.Equal(["Prefabs/RubbishObjs/Obj_0", "Prefabs/RubbishObjs/Obj_1"], res.TemplatesUnder("Prefabs/RubbishObjs"));

        Assert.Null(Resources.Instantiate("Prefabs/Nope"));
        Assert.Contains(_log.Errors, m => m.Contains("Prefabs/Nope", StringComparison.Ordinal));

        var sprite = new object();
        res.RegisterSprite("Sprites/Icon/gold", sprite);
        Assert.Same(sprite, Resources.LoadSprite<object>("Sprites/Icon/gold"));
        // The sprite exists but is not a string, so a wrong type gives null instead of a cast
        // error.
        Assert.Null(Resources.LoadSprite<string>("Sprites/Icon/gold"));
        Assert.True(Resources.Exists("Sprites/Icon/gold") && Resources.Exists("Prefabs/Other"));
        Assert.False(Resources.Exists("Sprites/Icon/silver"));
    }
}
