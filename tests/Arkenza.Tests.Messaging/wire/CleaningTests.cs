/*
 * Checks what the cleaning variants do to the strings of a backend answer. Most tests go the whole
 * way: Answer builds the JSON with its double escaping, Envelope.Read unpacks and cleans it, and
 * Read hands back the cleaned descripcion values in order. Others call CleaningSteps or
 * Cleaning.Apply directly, so that a step's result is seen without the envelope or the later
 * steps. The second class reads hand-written answers in which d is plain text or a list stands
 * beside it.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using Arkenza.Wire;

namespace Arkenza.Tests.Wire;

public sealed class CleaningTests
{
    private sealed class Item
    {
        /// <summary>
        /// The field names are the JSON keys, both when Answer serializes an Item and when the
        /// envelope reads one back, so renaming one here changes the test data too.
        /// </summary>
        public string titulo = "";
        public string descripcion = "";
    }

    private sealed class ItemsData
    {
        public List<Item> d = [];
    }

    private static readonly JsonSerializerOptions Backend = new() { Encoder = JavaScriptEncoder.Default, IncludeFields = true };

    /// <summary>An answer as the backend writes it: the list as JSON text inside d, escaped twice, markup as \u003c.</summary>
    private static string Answer(params string[] descriptions) =>
        "{\"d\":" + JsonSerializer.Serialize(JsonSerializer.Serialize(descriptions.Select(t => new Item { titulo = "t", descripcion = t }), Backend), Backend) + "}";

    /// <summary>
    /// A failed read has no value and throws here, so a test stops at the read and not at a
    /// misleading comparison.
    /// </summary>
    private static List<string> Read(Cleaning cleaning, params string[] descriptions) =>
        [.. Envelope.Read<ItemsData>(Answer(descriptions), cleaning).Value.d.Select(i => i.descripcion)];

    /// <summary>
    /// The theory is given names, which show in the test's title; the test finds the variant again
    /// by its name.
    /// </summary>
    public static TheoryData<string> Variants() => [.. AllVariants().Select(v => v.Name)];

    /// <summary>
    /// Finds the variants by reflection over the public static fields of type Cleaning, so a new
    /// one declared that way is tested without being listed. One exposed as a property would be
    /// missed.
    /// </summary>
    private static IEnumerable<Cleaning> AllVariants() =>
        typeof(Cleaning).GetFields().Where(f => f.IsStatic && f.FieldType == typeof(Cleaning)).Select(f => (Cleaning)f.GetValue(null)!);

    [Theory]
    [MemberData(nameof(Variants))]
    public void Ordinary_content_in_one_value_never_damages_another(string variant)
    {
        // Single also demands that no two variants share a name.
        var cleaning = AllVariants().Single(v => v.Name == variant);
        // Each of these broke a whole list when the repairs ran over the answer text.
        string[] values = ["Dijo \"sí\" y se fue", "[Aviso] corte de agua", "nota final [1]", "precio <10", "edad >18", "Jose", "fin\\"];
        // The seven values travel in one list, so a repair that mistook a quote, bracket or final
        // backslash for JSON syntax would change the count or a neighbour.
        var read = Read(cleaning, values);
        Assert.Equal(values.Length, read.Count);
        Assert.Equal("Jose", read[5]);
        Assert.Equal("[Aviso] corte de agua", read[1]);
        Assert.Equal("nota final [1]", read[2]);
        // This value and the two with < and > are checked only in part, which leaves a variant
        // free to differ in the rest of the text.
        Assert.Contains("\"sí\"", read[0]);
        Assert.EndsWith("<10", read[3]);
        Assert.EndsWith(">18", read[4]);
        Assert.Equal("fin\\", read[6]); // a backslash is content once the escaping has been read
    }

    /// <summary>
    /// The columns are the value, its Full result and its Rich result. They part only at line
    /// breaks: Full writes one blank and Rich the token rnrn, and two breaks in a row still give
    /// one of either. "A &amp; B C;" stays whole because a blank follows the &amp;, so it is no
    /// entity.
    /// </summary>
    [Theory]
    [InlineData("Hola\nmundo", "Hola mundo", "Holarnrnmundo")]
    [InlineData("flor\r\nazul", "flor azul", "florrnrnazul")]
    [InlineData("uno\n\ndos", "uno dos", "unornrndos")]
    [InlineData("Menú de la casa", "Menú de la casa", "Menú de la casa")]
    [InlineData("Lu0027Hospitalet", "L'Hospitalet", "L'Hospitalet")]
    [InlineData("ComIllaKaixoComIlla", "'Kaixo'", "'Kaixo'")]
    [InlineData("Agua &amp; luz &#039;ya&#039; &uacute;ltimo &euro;", "Agua & luz 'ya' último €", "Agua & luz 'ya' último €")]
    [InlineData("A & B C;", "A & B C;", "A & B C;")]
    public void Line_breaks_letters_and_entities(string value, string full, string rich)
    {
        Assert.Equal(full, Read(Cleaning.Full, value).Single());
        Assert.Equal(rich, Read(Cleaning.Rich, value).Single());
    }

    /// <summary>
    /// Justified, left and unstated alignment all come out as |left|. The last case shows that
    /// entities are decoded before leftover tags are dropped: &amp;lt;b&amp;gt; turns into
    /// &lt;b&gt; and then goes.
    /// </summary>
    [Theory]
    [InlineData("<p style='text-align: right;'>Hola</p>", "|right|Hola|p|")]
    [InlineData("<p style=''text-align: center;''>Hola</p>", "|center|Hola|p|")]
    [InlineData("<p style=\"text-align: justify;\">Hola</p>", "|left|Hola|p|")]
    [InlineData("<p style='text-align: left;'>Hola</p>", "|left|Hola|p|")]
    [InlineData("<p>Hola</p>", "|left|Hola|p|")]
    [InlineData("<strong>Ojo</strong> <em>ya</em>", "|__|Ojo|/__| |--|ya|/--|")]
    [InlineData("<ul><li class='x'>uno</li><li>dos</li></ul>", "-uno-dos")]
    [InlineData("&lt;b&gt;fuera&lt;/b&gt;", "fuera")]
    public void The_rich_cleaning_writes_markers(string value, string cleaned) =>
        Assert.Equal(cleaned, Read(Cleaning.Rich, value).Single());

    // The tag scans on their own, where the rest of the cleaning would hide what they leave.
    [Theory]
    [InlineData("<LI>uno</li><Li data-x='a>b'>dos", "-uno-b'>dos")] // any case; the tag ends at its first ">"
    [InlineData("a <li sin cerrar", "a <li sin cerrar")]
    [InlineData("<li>uno <li sin cerrar", "-uno <li sin cerrar")]
    [InlineData("<l<li>x", "<l-x")]
    [InlineData("<p style='text-align:center'>x", "|center|x")] // no blank, no ";"
    [InlineData("<p style=''text-align: right;'>x", "|right|x")] // the quotes need not match
    [InlineData("<p style=\"text-align: left\"><p style='text-align: justify;'>", "|left||left|")]
    [InlineData("<p style='text-align: middle;'>x", "<p style='text-align: middle;'>x")]
    [InlineData("<p style='text-align: right;''x", "<p style='text-align: right;''x")]
    [InlineData("<p style='text-align: right;''>x", "|right|x")]
    [InlineData("<p style='color: red'>x</p>", "<p style='color: red'>x|p|")]
    [InlineData("<p style=<p style='text-align: right'>", "<p style=|right|")]
    [InlineData("<p style='text-align: ", "<p style='text-align: ")]
    public void Tags_become_markers_in_one_pass(string value, string cleaned) =>
        Assert.Equal(cleaned, CleaningSteps.TagsToMarkers(value));

    /// <summary>
    /// A break becomes saltoLinea and a tab tabulaZioa. The token rnrn counts as a break too, but
    /// the single rn in "Bern" and "modern" is left alone.
    /// </summary>
    [Theory]
    [InlineData("Hola\r\nmundo\tfin", "HolasaltoLineamundotabulaZioafin")]
    [InlineData("unornrndos", "unosaltoLineados")]
    [InlineData("Bern y modern", "Bern y modern")]
    [InlineData("<b>Ojo</b> ComIlla", "Ojo '")]
    public void The_forum_cleaning_keeps_its_tokens(string value, string cleaned) =>
        Assert.Equal(cleaned, Read(Cleaning.Forum, value).Single());

    [Fact]
    public void An_apostrophe_token_stays_where_the_variant_has_no_step_for_it()
    {
        Assert.Equal("O'Donnell", Read(Cleaning.List, "OComIllaDonnell").Single());
        Assert.Equal("OComIllaDonnell", Read(Cleaning.ListWithoutApostrophe, "OComIllaDonnell").Single());
    }

    [Fact]
    public void Escaped_paragraph_tags_go_under_the_hub_cleaning() =>
        Assert.Equal("Fiestas", Read(Cleaning.Hub, "<p>Fiestas</p>").Single());

    [Fact]
    public void Raw_line_breaks_and_tabs_inside_the_inner_text_still_read()
    {
        // The \r\n and \t here are real control characters, which strict JSON forbids inside a
        // string. The break ends as one blank and the tab vanishes, hence "uno dosx".
        var answer = "{\"d\":\"[{\\\"titulo\\\":\\\"uno\r\ndos\tx\\\"}]\"}";
        Assert.Equal("uno dosx", Envelope.Read<ItemsData>(answer, Cleaning.Full).Value.d.Single().titulo);
        // The same with d as a real list, where there is no inner text to unpack.
        var plain = "{\"d\":[{\"titulo\":\"uno\ndos\"}]}";
        Assert.Equal("uno dos", Envelope.Read<ItemsData>(plain, Cleaning.Full).Value.d.Single().titulo);
    }

    /// <summary>
    /// Both keys hold the same value, so the difference in the result comes from the sparing alone.
    /// </summary>
    [Fact]
    public void Spared_keys_keep_their_values()
    {
        var answer = """{"d":"[{\"titulo\":\"<b>a&amp;b</b>\",\"descripcion\":\"<b>a&amp;b</b>\"}]"}""";
        var item = Envelope.Read<ItemsData>(answer, Cleaning.Login.Sparing("descripcion")).Value.d.Single();
        Assert.Equal(("a&b", "<b>a&amp;b</b>"), (item.titulo, item.descripcion));
    }

    [Fact]
    public void Numbered_steps_follow_the_backend_numbering()
    {
        // Steps are picked by number: here the break becomes a blank and ComIlla an apostrophe. An
        // unknown number such as 21 throws when the variant is built, before any text is cleaned.
        Assert.Equal("a b'", Cleaning.Numbered("x", 3, 5, 6, 7, 8, 9, 15).Apply("a\r\nbComIlla"));
        Assert.Equal("saltoLineaxtabulaZioa", Cleaning.Numbered("x", 17, 18, 19).Apply("\n\rx\t"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Cleaning.Numbered("x", 21));
    }

    /// <summary>
    /// The token replaces a break only if the next character is one the backend escapes, such as á
    /// or &lt;. A plain x leaves the break as it was.
    /// </summary>
    [Theory]
    [InlineData("e\r\ná", "ernrná")]
    [InlineData("Calle\r\n<b>x", "Callernrn<b>x")]
    [InlineData("Calle\r\nx", "Calle\r\nx")]
    public void A_break_after_e_before_an_escaped_letter_is_the_line_token(string value, string cleaned) =>
        Assert.Equal(cleaned, CleaningSteps.EscapedBreakAfterE(value));

    // Where the escape decoder runs first, markup and apostrophes are no longer escaped when steps 1 and 2 look
    // for a break before an escaped letter: such a break is an ordinary one, a blank.
    [Theory]
    [InlineData("e\r\n<b>x", "e <b>x")]
    [InlineData("Calle\r\n 'x", "Calle 'x")]
    [InlineData("e\r\n&x", "e &x")]
    [InlineData("e\r\ná", "ernrná")]
    [InlineData("Calle\r\n ñu", "Callernrnñu")]
    public void After_the_escape_decoder_only_letters_beyond_ascii_make_the_line_token(string value, string cleaned)
    {
        Assert.Equal(cleaned, Cleaning.BracketsDecoded.Apply(value));
        // Spells out the steps behind the result, innermost first. The two token steps must come
        // before BreaksToBlank, which would leave them no break to find. DoubleBlanks comes last:
        // in "Calle\r\n 'x" the break's blank lands beside an existing one.
        Assert.Equal(cleaned, CleaningSteps.DoubleBlanks(CleaningSteps.BreaksToBlank(CleaningSteps.EscapedBreakBeforeBlankOnceDecoded(CleaningSteps.EscapedBreakAfterEOnceDecoded(value)))));
    }

    /// <summary>
    /// The "&lt;" in "&lt; 3" survives because it opens no tag.
    /// </summary>
    [Fact]
    public void The_feed_list_turns_a_break_before_decoded_markup_into_a_blank() =>
        Assert.Equal(["Calle 'x", "e < 3", "Lore ernrná"], Read(Cleaning.FeedList, "Calle\r\n'x", "e\r\n< 3", "Lore e\r\ná"));

    /// <summary>
    /// The words carry no backslash: u00e1 becomes á, while u00f7 and u00fe stay as written.
    /// </summary>
    [Fact]
    public void Latin_escape_words_become_letters_except_division_and_thorn() =>
        Assert.Equal("áéíñüßÿ u00f7 u00fe", CleaningSteps.LatinEscapeWords("u00e1u00e9u00edu00f1u00fcu00dfu00ff u00f7 u00fe"));
}

public sealed class CleaningEnvelopeTests
{
    private sealed class TextData
    {
        /// <summary>
        /// Being declared a string, d is taken as text even when it starts with "[", as in "[no es
        /// una lista".
        /// </summary>
        public string d = "";
        public List<Group> grupos = [];
    }

    private sealed class Group
    {
        public string nombre = "";
    }

    [Theory]
    [InlineData("""{"d":"Ver <a href=\"http://a.eus\">aquí</a> ComIlla"}""", "Ver aquí '")]
    [InlineData("""{"d":"Luz \u0026amp; agua\r\nya"}""", "Luz & agua ya")]
    [InlineData("""{"d":"[no es una lista"}""", "[no es una lista")]
    public void D_as_text_is_cleaned_as_one_value(string answer, string d) =>
        Assert.Equal(d, Envelope.Read<TextData>(answer, Cleaning.Full).Value.d);

    [Fact]
    public void Lists_beside_d_are_read_and_cleaned()
    {
        var data = Envelope.Read<TextData>("""{"d":"ok","grupos":"[{\"nombre\":\"Coro \\u003cb\\u003eItsasoa\\u003c/b\\u003e\"}]"}""", Cleaning.Full).Value;
        Assert.Equal(("ok", "Coro Itsasoa"), (data.d, data.grupos.Single().nombre));
    }
}
