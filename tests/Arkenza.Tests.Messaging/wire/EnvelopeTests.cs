using System.Globalization;
using System.Text;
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
    [InlineData("""{"d":"-1","d":"[]"}""")] // the key twice
    [InlineData("""{"\uD800":"x","d":"-1"}""")] // half a surrogate pair in a key
    public void A_write_answered_with_garbage_is_not_done(string answer) =>
        Assert.Equal(Failure.Unreadable, Envelope.ReadD(answer).Failure);

    [Theory]
    [InlineData("""{"d":"-1"}""", "-1")]
    [InlineData("""{"d":-1}""", "-1")]
    [InlineData("""{"d":"foto-1.jpg"}""", "foto-1.jpg")]
    public void D_reads_as_written(string answer, string d) => Assert.Equal(d, Envelope.ReadD(answer).Value);

    // A record's answer read from its bytes gives what its text gives: one byte order mark dropped, and bytes that
    // are not UTF-8 (a Latin-1 letter, surrogates written one by one, half a letter at the end) read as U+FFFD.
    // "%XX" stands for one raw byte.
    [Theory]
    [InlineData("""%EF%BB%BF{"d":"[{\"titulo\":\"a\"}]"}""", "a")]
    [InlineData("""%EF%BB%BF%EF%BB%BF{"d":"[{\"titulo\":\"a\"}]"}""", null)]
    [InlineData("""{"d":"[{\"titulo\":\"caf%E9\"}]"}""", "caf\uFFFD")]
    [InlineData("""%EF%BB%BF{"d":"[{\"titulo\":\"caf%E9\"}]"}""", "caf\uFFFD")]
    [InlineData("""{"d":"[{\"titulo\":\"%ED%A0%BD%ED%B8%80\"}]"}""", "\uFFFD\uFFFD\uFFFD\uFFFD\uFFFD\uFFFD")]
    [InlineData("""{"d":"%E3%80%80%C2%A0[{\"titulo\":\"a\"}]%C2%85%E2%80%A9"}""", "a")]
    [InlineData("""{"d":"[{\"titulo\":\"a%0Ab%01\u00e9\"}]"}""", "a\nb\u0001\u00e9")]
    [InlineData("""{"d":"[]"}%C3""", null)]
    [InlineData("", null)]
    [InlineData("%EF%BB%BF", null)]
    public void An_answer_reads_the_same_from_its_bytes_as_from_its_text(string answer, string? title)
    {
        var bytes = Bytes(answer);
        var fromBytes = Envelope.Read<ItemsData>(bytes, Cleaning.None);
        Assert.Equal(Titles(Envelope.Read<ItemsData>(Request.DecodeText(bytes), Cleaning.None)), Titles(fromBytes));
        if (title is null) Assert.Equal(Failure.Unreadable, fromBytes.Failure);
        else Assert.Equal(title, Assert.Single(fromBytes.Value.d).titulo);
    }

    // Reads running side by side share no buffer, and a long answer leaves nothing behind for a short one.
    [Fact]
    public void Reads_side_by_side_give_what_each_gives_alone()
    {
        string[] answers = [Long(3000), """{"d":"[{\"titulo\":\"z\"}]"}""", Long(40), """{"d":"[]"}""", """{"d":"[{\"titulo\":\"\\ud800\"}]"}"""];
        var bytes = answers.Select(Encoding.UTF8.GetBytes).ToArray();
        var alone = bytes.Select(b => Titles(Envelope.Read<ItemsData>(b, Cleaning.Rich))).ToArray();
        Assert.Equal(3000, alone[0].Split('|').Length);
        Parallel.For(0, 600, new ParallelOptions { MaxDegreeOfParallelism = 8 }, n =>
            Assert.Equal(alone[n % bytes.Length], Titles(Envelope.Read<ItemsData>(bytes[n % bytes.Length], Cleaning.Rich))));
    }

    // Items whose strings hold raw breaks and controls (escaped when read) and letters of two bytes.
    private static string Long(int items) =>
        "{\"d\":\"[" + string.Join(",", Enumerable.Range(0, items).Select(i => $"{{\\\"codigo\\\":{i},\\\"titulo\\\":\\\"plaza\u00f1 {i}\n\u0001\\\"}}")) + "]\"}";

    private static string Titles(Result<ItemsData> read) =>
        read.Succeeded ? string.Join("|", read.Value.d.Select(i => i.codigo.ToString(CultureInfo.InvariantCulture) + ":" + i.titulo)) : read.Failure + " " + read.Detail;

    private static byte[] Bytes(string answer)
    {
        var bytes = new List<byte>();
        for (var i = 0; i < answer.Length; i++)
        {
            if (answer[i] == '%')
            {
                bytes.Add(byte.Parse(answer.AsSpan(i + 1, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture));
                i += 2;
            }
            else bytes.AddRange(Encoding.UTF8.GetBytes(answer[i].ToString()));
        }
        return [.. bytes];
    }
}
