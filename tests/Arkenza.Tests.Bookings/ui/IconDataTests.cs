using Arkenza.Ui;
using Material.Icons;

namespace Arkenza.Tests.Ui;

public sealed class IconDataTests
{
    /// <summary>Every icon of the set, read alone, is the very path the set's own method gives.</summary>
    [Fact]
    public void Each_path_read_alone_is_the_sets_own()
    {
        var singly = new IconData();
        var whole = new MaterialIconDataProvider();
        Assert.True(singly.ReadsSingly);
        var kinds = Enum.GetValues<MaterialIconKind>().Distinct().ToList();
        Assert.True(kinds.Count > 7000);
        foreach (var kind in kinds) Assert.Equal(whole.ProvideData(kind), singly.ProvideData(kind));
        // A number that names no icon fails as the set's method fails.
        Assert.Throws<InvalidOperationException>(() => whole.ProvideData((MaterialIconKind)(-1)));
        Assert.Throws<InvalidOperationException>(() => singly.ProvideData((MaterialIconKind)(-1)));
    }

    [Fact]
    public async Task Installing_makes_it_the_provider_of_every_icon()
    {
        await Widgets.WarmIcons();
        Assert.IsType<IconData>(MaterialIconDataProvider.Instance);
        Assert.Equal(new MaterialIconDataProvider().ProvideData(MaterialIconKind.Menu), MaterialIconDataProvider.GetData(MaterialIconKind.Menu));
    }
}
