using Arkenza.Wire;

namespace Arkenza.Tests.Wire;

public sealed class EnvelopeTests
{
    private sealed class Item
    {
        public int codigo;
        public string titulo = "";
        public bool activo;
    }

    private sealed class ItemsData
    {
        public List<Item> d = [];
        public List<Item> groups = [];
    }

    [Theory]
    [InlineData("""{"d":"[{\"codigo\":\"7\",\"titulo\":\"Plaza\",\"activo\":\"True\"}]"}""")]
    [InlineData("""{"d":[{"codigo":7,"titulo":"Plaza","activo":true}]}""")]
    [InlineData("""{"d":"[{\"codigo\":7.0,\"titulo\":\"Plaza\",\"activo\":1,\"extra\":null}]"}""")]
    public void A_list_reads_the_same_as_text_or_as_a_list(string answer)
    {
        var items = Envelope.Read<ItemsData>(answer, Cleaning.None).Value.d;
        var item = Assert.Single(items);
        Assert.Equal((7, "Plaza", true), (item.codigo, item.titulo, item.activo));
    }

    // The list's text is read after its blanks are trimmed and the raw breaks and controls in its strings escaped.
    [Theory]
    [InlineData("""{"d":" \u00a0[{\"titulo\":\"a\"}]\u2028\t "}""", "a")]
    [InlineData("""{"d":"[{\"titulo\":\"a\nb\tc\r\u0001d\"}]"}""", "a\nb\tc\r\u0001d")]
    [InlineData("""{"d":"[{\"titulo\":\"\\ud83d\\ude00 \\\"ok\\\"\"}]"}""", "\ud83d\ude00 \"ok\"")]
    public void A_list_in_text_is_read_through_blanks_and_raw_breaks(string answer, string title) =>
        Assert.Equal(title, Assert.Single(Envelope.Read<ItemsData>(answer, Cleaning.None).Value.d).titulo);

    [Fact]
    public void Lists_beside_d_and_null_texts_are_read()
    {
        var data = Envelope.Read<ItemsData>("""{"d":"[{\"titulo\":null}]","groups":"[{\"codigo\":2}]"}""", Cleaning.None).Value;
        Assert.Equal("", data.d[0].titulo);
        Assert.Equal(2, data.groups[0].codigo);
    }

    [Theory]
    [InlineData("<html>Service Unavailable</html>")]
    [InlineData("")]
    [InlineData("[1,2]")]
    [InlineData("""{"d":null}""")]
    [InlineData("""{"e":"[]"}""")]
    [InlineData("""{"d":"[{\"codigo\":1,\"codigo\":2}]"}""")] // a key twice in one item
    [InlineData("""{"d":"\uD800"}""")] // half a surrogate pair
    [InlineData("""{"d":"[{\"titulo\":\"\\ud800\"}]"}""")] // half a pair inside the list
    [InlineData("""{"d":"[]"} x""")]
    public void Garbage_is_unreadable(string answer)
    {
        var result = Envelope.Read<ItemsData>(answer, Cleaning.None);
        Assert.Equal(Failure.Unreadable, result.Failure);
        Assert.Throws<InvalidOperationException>(() => result.Value);
    }

    // A write answered so has not been done either (its "d" is plain text, so a list inside it is not looked into).
    [Theory]
    [InlineData("<html>Service Unavailable</html>")]
    [InlineData("")]
    [InlineData("[1,2]")]
    [InlineData("""{"d":null}""")]
    [InlineData("""{"e":"[]"}""")]
    [InlineData("""{"d":"\uD800"}""")]
    [InlineData("""{"d":"-1"} x""")]
    public void A_write_answered_with_garbage_is_not_done(string answer) =>
        Assert.Equal(Failure.Unreadable, Envelope.ReadD(answer).Failure);

    [Theory]
    [InlineData("""{"d":"-1"}""", "-1")]
    [InlineData("""{"d":-1}""", "-1")]
    [InlineData("""{"d":"foto-1.jpg"}""", "foto-1.jpg")]
    public void D_reads_as_written(string answer, string d) => Assert.Equal(d, Envelope.ReadD(answer).Value);
}
