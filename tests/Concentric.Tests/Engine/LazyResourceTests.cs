using Concentric.Engine;

namespace Concentric.Tests.Engine;

public class LazyResourceTests
{
    private static SpriteAsset Dot(string name) => new(name, 1, 1, new byte[] { 1, 2, 3, 4 });

    [Fact]
    public void A_lazy_asset_is_made_on_its_first_load_once_and_served_as_itself()
    {
        var resources = new ResourceStore();
        var made = 0;
        resources.Register("icons/dot", new Lazy<SpriteAsset>(() =>
        {
            made++;
            return Dot("dot");
        }));

        Assert.Equal(0, made);
        Assert.True(resources.Exists("icons/dot"));
        var first = resources.Load<SpriteAsset>("icons/dot");
        var second = resources.Load<SpriteAsset>("icons/dot");

        Assert.Equal("dot", first!.Name);
        Assert.Same(first, second);
        Assert.Equal(1, made);
    }

    [Fact]
    public void A_lazy_asset_of_another_kind_loads_as_none_and_is_not_made()
    {
        var resources = new ResourceStore();
        var made = false;
        resources.Register("icons/dot", new Lazy<SpriteAsset>(() =>
        {
            made = true;
            return Dot("dot");
        }));

        Assert.Null(resources.Load<AudioClip>("icons/dot"));
        Assert.False(made);
    }

    [Fact]
    public void A_registered_asset_replaces_a_lazy_one_under_the_same_path()
    {
        var resources = new ResourceStore();
        resources.Register("icons/dot", new Lazy<SpriteAsset>(() => Dot("lazy")));
        resources.Register("icons/dot", Dot("plain"));

        Assert.Equal("plain", resources.Load<SpriteAsset>("icons/dot")!.Name);
    }
}
