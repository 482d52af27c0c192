/*
 * Checks the functions of ForumRules, which turn the backend's strings into what the forum shows
 * and typed text into what is sent. No town or page model runs here: each test passes literals and
 * compares the returned value. The data rows also fix the fallbacks, such as zero for an
 * unreadable count or null for an unknown vote answer.
 */
using Arkenza.Forum;
using Arkenza.Session;

namespace Arkenza.Tests.Forum;

public sealed class ForumRulesTests
{
    private static ForoAzkenakInfoItem E(string codigo, string tag) => new() { codigo = codigo, tag = tag };

    [Fact]
    public void Elements_of_one_topic_merge_when_adjacent_and_keep_distinct_tags_in_order()
    {
        // Only neighbours are merged: the three leading 7s become one topic, with the repeated c/d
        // counted once. An empty tag adds nothing, so topic 4 ends up with no tags.
        var topics = ForumRules.Merge([E("7", "a/b"), E("7", "c/d"), E("7", "c/d"), E("9", "e/f"), E("4", ""), E("7", "x/y")]);
        Assert.Equal(["7", "9", "4", "7"], topics.Select(t => t.Item.codigo));
        Assert.Equal(["a/b", "c/d"], topics[0].Tags);
        Assert.Equal(["e/f"], topics[1].Tags);
        Assert.Empty(topics[2].Tags);
        Assert.Equal(["x/y"], topics[3].Tags); // a code that comes back after another starts a new topic
    }

    [Theory]
    [InlineData("Parque/Parkea", "1", "Parque")]
    [InlineData("Parque/Parkea", "2", "Parkea")]
    [InlineData("Reciclaje", "1", "Reciclaje")]
    [InlineData("Reciclaje", "2", "Reciclaje")]
    public void A_tag_shows_its_language_part_and_a_tag_without_slash_whole(string tag, string idioma, string shown) =>
        Assert.Equal(shown, ForumRules.TagText(tag, idioma));

    /// <summary>
    /// The selected tags arrive in lower case and match the row's tags whatever their case. With
    /// nothing selected there is nothing to miss, so even a row without tags is kept.
    /// </summary>
    [Theory]
    [InlineData(new[] { "martes/asteartea" }, new[] { "arte/artea" }, false)] // whole tags only
    [InlineData(new[] { "Arte/Artea", "Parque/Parkea" }, new[] { "arte/artea", "parque/parkea" }, true)]
    [InlineData(new[] { "Arte/Artea" }, new[] { "arte/artea", "parque/parkea" }, false)]
    [InlineData(new[] { "Reciclaje" }, new[] { "reciclaje" }, true)]
    [InlineData(new string[0], new string[0], true)]
    public void The_tag_filter_keeps_rows_with_every_selected_tag(string[] rowTags, string[] selected, bool kept) =>
        Assert.Equal(kept, ForumRules.MatchesTags(rowTags, selected));

    [Theory]
    [InlineData("1", 0)]
    [InlineData("0", 0)]
    [InlineData("6", 5)]
    [InlineData("", 0)]
    [InlineData("muchos", 0)]
    public void Post_and_message_counts_show_one_less_never_below_zero(string count, int shown) =>
        Assert.Equal(shown, ForumRules.MinusOne(count));

    [Fact]
    public void Down_votes_lose_their_sign_and_ages_are_whole_days()
    {
        Assert.Equal("3", ForumRules.DownCount("-3"));
        // A fixed now keeps the result independent of the clock. 36 hours are one and a half days
        // and the half is cut off; text that is no /Date(...)/ value gives 0.
        var now = DateTimeOffset.FromUnixTimeMilliseconds(1_800_000_000_000);
        Assert.Equal(1, ForumRules.AgeDays("/Date(" + (1_800_000_000_000 - 36L * 3600 * 1000) + ")/", now));
        Assert.Equal(0, ForumRules.AgeDays("ayer", now));
    }

    [Theory]
    [InlineData(0, "1", "0 Dias")]
    [InlineData(1, "1", "1 Dias")]
    [InlineData(2, "1", "2 Dias")]
    [InlineData(0, "2", "0 Egun")]
    [InlineData(1, "2", "1 Egun")]
    [InlineData(15, "2", "15 Egun")]
    public void An_age_reads_as_today_one_day_or_so_many_days_in_either_language(int days, string language, string shown)
    {
        var texts = Arkenza.Ui.Texts.FromAssembly(typeof(ForumRules).Assembly);
        Assert.Equal(shown, ForumRules.Age(days, name => texts.In(language, name)));
    }

    [Theory]
    [InlineData("1", true, false, false)]
    [InlineData("-1", false, true, false)]
    [InlineData("-2", true, true, true)]
    [InlineData("0", false, false, false)]
    [InlineData("", false, false, false)]
    public void The_users_vote_marks_the_control(string votado, bool up, bool down, bool closed) =>
        Assert.Equal((up, down, closed), ForumRules.Marks(votado));

    /// <summary>
    /// Recorded adds one to the side voted for and marks it, so an up vote turns 3 and 2 into 4 and
    /// 2. OppositeWithdrawn takes one from the other side and marks neither, so an up vote leaves 3
    /// and 1.
    /// </summary>
    [Theory]
    [InlineData(true, VoteOutcome.Recorded, 4, 2, true, false)]
    [InlineData(false, VoteOutcome.Recorded, 3, 3, false, true)]
    [InlineData(true, VoteOutcome.OppositeWithdrawn, 3, 1, false, false)]
    [InlineData(false, VoteOutcome.OppositeWithdrawn, 2, 2, false, false)]
    [InlineData(true, VoteOutcome.Unchanged, 3, 2, false, false)]
    public void A_vote_answer_changes_the_counts_of_three_up_and_two_down(bool up, VoteOutcome outcome, int ups, int downs, bool upMarked, bool downMarked) =>
        Assert.Equal(new VoteState(ups, downs, upMarked, downMarked, false), ForumRules.Apply(new VoteState(3, 2, false, false, false), up, outcome));

    /// <summary>
    /// The rows fit a search inside the text that tries -2 first, then 0, then -1: -20 holds both
    /// -2 and 0 and reads as Unchanged, -10 holds 0 and -1 and reads as Recorded. Another order
    /// would change those answers.
    /// </summary>
    [Theory]
    [InlineData("0", VoteOutcome.Recorded)]
    [InlineData(" -1", VoteOutcome.OppositeWithdrawn)]
    [InlineData("-2", VoteOutcome.Unchanged)]
    [InlineData("10", VoteOutcome.Recorded)]
    [InlineData("<html>0</html>", VoteOutcome.Recorded)]
    [InlineData("-20", VoteOutcome.Unchanged)]
    [InlineData("-10", VoteOutcome.Recorded)]
    [InlineData("x-1", VoteOutcome.OppositeWithdrawn)]
    [InlineData("1", null)]
    [InlineData("", null)]
    public void The_vote_answer_is_read_from_d_itself(string d, VoteOutcome? outcome) => Assert.Equal(outcome, ForumRules.Outcome(d));

    /// <summary>
    /// A \r\n pair counts as one break, not two, and a lone \r or \n counts as well. The letters rn
    /// inside a typed word such as modern stay as they are.
    /// </summary>
    [Theory]
    [InlineData("a b\nc", "a brnrnc")]
    [InlineData("uno\r\ndos\rtres", "unornrndosrnrntres")]
    [InlineData("modern art", "modern art")]
    public void Each_line_break_of_a_reply_becomes_one_rnrn(string typed, string sent) => Assert.Equal(sent, ForumRules.ReplyText(typed));

    [Fact]
    public void Pages_follow_the_sources_and_unified_mode_always_has_the_town_hall()
    {
        // AgentNumber follows the 1-based place in codAgentes, not in sources: r has no source and
        // gets no page, yet c and t keep 2 and 3. With a count of 0 the town hall has no page
        // until agentesUnificados is set, and then it comes first.
        var user = new UserData { codAgentes = ["r", "c", "t"] };
        user.listPrincipalData.d.Add(new ItemBotones { foroUdala = true, countForoUdala = 0 });
        user.agentesPermisos.Add(new ItemAgentesPermisos { codagente = "c", votarforo = true });
        IReadOnlyList<AgentSource> sources = [new("c", "Coro"), new("t", "Comercio")];
        Assert.Equal([2, 3], ForumRules.Pages(user, sources, "Udala").Select(p => p.AgentNumber));
        user.listPrincipalData.d[0].agentesUnificados = true;
        Assert.Equal(["Udala", "Coro", "Comercio"], ForumRules.Pages(user, sources, "Udala").Select(p => p.Source.Title));
        Assert.True(ForumRules.CanVote(user, ""));
        Assert.True(ForumRules.CanVote(user, "c"));
        Assert.False(ForumRules.CanVote(user, "t"));
    }
}
