namespace Arkenza.DemoTown.Forum;

/// <summary>The forum of one town: categories, tags, topics, posts, read marks and votes.</summary>
public sealed class ForumData
{
    public List<ForumCategory> Categories = [];
    public List<ForumTag> Tags = [];
    public List<ForumTopic> Topics = [];
    public List<ForumPost> Posts = [];
    public List<ForumVote> Votes = [];
    public int NextPost = 1000;

    public ForumPost? Post(int code) => Posts.FirstOrDefault(p => p.Code == code);

    public ForumTopic? Topic(int code) => Topics.FirstOrDefault(t => t.Code == code);
}

/// <summary>A category of one source ("" is the town hall, else an organisation's code).</summary>
public sealed class ForumCategory
{
    public int Code;
    public string Source = "";
    public string NameEs = "";
    public string NameEu = "";
    public string Colour = "";
}

/// <summary>A tag, named "Spanish/Basque" as the backend keeps it.</summary>
public sealed class ForumTag
{
    public int Code;
    public string Source = "";
    public string Name = "";
}

public sealed class ForumTopic
{
    public int Code;
    public string Source = "";
    public int Category;
    public string Title = "";
    /// <summary>The opening post, which carries the topic's text and its votes.</summary>
    public int FirstPost;
    public List<int> Tags = [];
    /// <summary>Voting is closed: every reader gets "-2".</summary>
    public bool Closed;
    /// <summary>Readers before the demo started.</summary>
    public int EarlierReaders;
    public List<string> ReadBy = [];
}

public sealed class ForumPost
{
    public int Code;
    public int Topic;
    public string AuthorId = "";
    /// <summary>"" for an author the backend has no name for.</summary>
    public string Author = "";
    public string Avatar = "";
    /// <summary>The text as it was sent, line breaks as "rnrn".</summary>
    public string Text = "";
    public DateTimeOffset At;
    /// <summary>The post this one answers; 0 for the topic.</summary>
    public int ReplyTo;
}

public sealed class ForumVote
{
    public int Post;
    public string User = "";
    public bool Up;
}
