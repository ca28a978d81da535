/*
 * Checks how icon paths turn into sprites, through IconAtlas directly and through the resource
 * store. Known paths must give a picture with real content. For unknown ones the atlas's Load
 * gives a shared placeholder and one warning, while TryLoad and the store give null.
 */
using System.Numerics;
using Campus.Engine;
using Campus.Engine.UI;
using static Campus.Engine.Tests.UiTestKit;

namespace Campus.Engine.Tests;

public class UiIconTests
{
    /// <summary>
    /// Counts pixels whose alpha is above 128 inside the sprite's rectangle on its atlas page.
    /// Pixels are four bytes each with alpha last, in rows of AtlasPage.Size, so pixel (2, 1) has
    /// its alpha at (Size + 2) * 4 + 3. The right and bottom edges are exclusive, and the sprite
    /// must have a page.
    /// </summary>
    static int OpaquePixels(Sprite s)
    {
        var page = s.page!;
        int n = 0;
        for (int y = (int)s.source.y; y < (int)s.source.yMax; y++)
            for (int x = (int)s.source.x; x < (int)s.source.xMax; x++)
                if (page.pixels[(y * AtlasPage.Size + x) * 4 + 3] > 128) n++;
        return n;
    }

    [Theory]
    [InlineData("Image/RoomIcon/3")]
    [InlineData("Image/RoleSmallIcon/2-1")]
    [InlineData("Image/BuildingBigIcon/1_4")]
    [InlineData("Image/ShopIcon/imgGold_2")]
    [InlineData("Image/property/2")]
    [InlineData("Image/Card/CardBg/1")]
    [InlineData("Image/Icon/coin")]
    public void Named_paths_draw_a_picture(string path)
    {
        var host = NewHost();
        var atlas = IconAtlas.Of(host);
        Assert.True(atlas.Exists(path));
        var s = atlas.Load(path);
        Assert.False(s.isPlaceholder);
        Assert.True(OpaquePixels(s) > 1000, $"{path} is nearly empty");
    }

    [Fact]
    public void A_missing_path_warns_once_and_shows_the_placeholder()
    {
        var host = NewHost();
        var warnings = new List<string>();
        // The sink is removed when the method ends, so later tests do not write into this list.
        using var _ = Log.AddSink((lvl, m) => { if (lvl == LogLevel.Warning) warnings.Add(m); });
        var atlas = IconAtlas.Of(host);
        Assert.False(atlas.Exists("Image/NoSuchFolder/7"));
        var s1 = atlas.Load("Image/NoSuchFolder/7");
        var s2 = atlas.Load("Image/NoSuchFolder/7");
        Assert.True(s1.isPlaceholder);
        // The second load returns the same object and, as the count below shows, does not warn
        // again.
        Assert.Same(s1, s2);
        Assert.Single(warnings);
        Assert.Contains("Image/NoSuchFolder/7", warnings[0]);
        Assert.Null(atlas.TryLoad("Image/NoSuchFolder/7"));
        // An image given the path still draws something.
        var canvas = UIBuild.Canvas("C");
        var img = UIBuild.Icon(canvas.transform, "I", "Image/NoSuchFolder/7");
        Assert.True(img.sprite!.isPlaceholder);
    }

    [Fact]
    public void Folders_list_their_declared_sprites()
    {
        var host = NewHost();
        var atlas = IconAtlas.Of(host);
        atlas.Declare("Image/ItemIcon", new[] { "bed_1", "desk_2" });
        var all = atlas.LoadAll("Image/ItemIcon");
        Assert.Equal(new[] { "bed_1", "desk_2" }, all.Select(s => s.name));
        // The trailing slash is accepted, and this folder has its six sprites without a Declare
        // call.
        Assert.Equal(6, atlas.LoadAll("Image/property/").Count);
    }
}

public class UiResourceTests
{
    [Fact]
    public void The_resource_store_answers_for_atlas_sprites()
    {
        // The result is not kept, but the host must exist: the store is given no atlas and finds
        // the sprites through the current host.
        UiTestKit.NewHost();
        var store = ResourceStore.InMemory();
        Assert.True(store.SpriteExists("Image/BuildingBigIcon/1_2"));
        Assert.NotNull(store.LoadSprite<Sprite>("Image/property/3"));
        Assert.False(store.SpriteExists("Image/Nothing/Here"));
        Assert.Null(store.LoadSprite<Sprite>("Image/Nothing/Here"));
    }
}
