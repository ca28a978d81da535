using Campus.Engine;

namespace Campus.Demo;

/// <summary>The benchmark scene: many objects, each with an empty per-frame component.</summary>
public static class BenchScene
{
    public static void Build(Scene scene, int objects)
    {
        var root = new SceneObject("Bench");
        for (int i = 0; i < objects; i++)
            new SceneObject("Obj" + i, root.transform).AddComponent<Tick>();
    }

    sealed class Tick : Component
    {
        protected override void Update() { }
    }
}
